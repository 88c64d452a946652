/*
 * Checks what a copy made from a template shares with it, what is duplicated and what is left out.
 * The tests build a tree with SceneObject.Template, add Links behaviours whose fields cover the
 * different sorts of reference and value, and compare the result of Objects.Instantiate with the
 * template. The constructor loads an empty scene first, which becomes the active scene that a copy
 * is expected to join.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public InstantiateTests()
    {
        _run.Engine.Scenes.Register("s", _ => { });
        _run.Load("s");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// One field for each case: references into and out of the template, a list, an array, a nested
    /// object and a value barred from copying. CreatedCount tells whether the creation step ran.
    /// </summary>
    internal sealed class Links : Behaviour
    {
        public SceneObject? Inner;
        public Links? Sibling;
        public SceneObject? Outer;
        public List<SceneObject> Many = new();
        public int[] Numbers = { 1, 2 };
        public Settings Nested = new();
        [NonSerialized] public int RuntimeOnly;
        public int CreatedCount;

        protected override void OnCreate() => CreatedCount++;
    }

    [Serializable]
    internal sealed class Settings
    {
        public SceneObject? Target;
        public float Speed = 1f;
    }

    [Fact]
    public void References_inside_the_template_point_into_the_copy_and_others_are_kept()
    {
        var outer = new SceneObject("outer");
        var template = SceneObject.Template("enemy");
        var body = SceneObject.Template("body", template);
        var links = template.Add<Links>();
        var bodyLinks = body.Add<Links>();
        links.Inner = body;
        links.Sibling = bodyLinks;
        links.Outer = outer;
        links.Many.Add(body);
        links.Many.Add(outer);
        links.Nested.Target = body;
        // Differs from the initial 1, so the later check tells a copied value from a freshly built
        // Settings.
        links.Nested.Speed = 3f;
        links.RuntimeOnly = 9;

        var copy = Objects.Instantiate(template);
        var copied = copy.Get<Links>()!;
        // The body is the template's only child, so its counterpart is the copy's child 0.
        var copiedBody = copy.Transform.GetChild(0).Owner;

        Assert.NotSame(template, copy);
        Assert.Same(copiedBody, copied.Inner);
        Assert.Same(copiedBody.Get<Links>(), copied.Sibling);
        Assert.Same(outer, copied.Outer);
        // References within a list are redirected one by one: body becomes the copied body, while
        // outer, not part of the template, stays the same object.
        Assert.Equal(new[] { copiedBody, outer }, copied.Many);
        // A list or array shared with the template would let a change to one copy reach the
        // template and later copies.
        Assert.NotSame(links.Many, copied.Many);
        Assert.NotSame(links.Numbers, copied.Numbers);
        Assert.Same(copiedBody, copied.Nested.Target);
        Assert.Equal(3f, copied.Nested.Speed);
        // The template held 9; a field marked NonSerialized starts at its default in the copy.
        Assert.Equal(0, copied.RuntimeOnly);
        Assert.Equal(1, copied.CreatedCount);
        Assert.Equal(0, links.CreatedCount);
    }

    [Fact]
    public void A_copy_keeps_names_tags_layers_and_inactive_children_and_takes_the_given_placement()
    {
        var parent = new SceneObject("parent");
        // Away from the origin, so that mixing up world and parent-relative placement would show
        // as x 11 or -9 instead of 1.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.Template("t");
        template.Tag = "Enemy";
        template.Layer = 5;
        var hidden = SceneObject.Template("hidden", template);
        hidden.SetActive(false);
        var rotation = Rotations.Euler(0, 90, 0);

        var copy = Objects.Instantiate(template, new Vector3(1, 2, 3), rotation, parent.Transform);

        Assert.Equal("t", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(5, copy.Layer);
        Assert.False(copy.Transform.GetChild(0).Owner.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Compared by angle with a tolerance, since rounding may change the quaternion's
        // components slightly.
        Assert.True(Rotations.Angle(rotation, copy.Transform.Rotation) < 0.01f);
        Assert.True(copy.IsLive());
        Assert.Same(_run.Engine.Scenes.Active, copy.Scene);
    }

    [Fact]
    public void Templates_get_no_life_steps_and_are_found_by_no_search()
    {
        var template = SceneObject.Template("t");
        var links = template.Add<Links>();
        _run.Frames(2);
        Assert.Equal(0, links.CreatedCount);
        Assert.Null(Objects.FindFirst<Links>());
        Assert.Null(Objects.FindByName("t"));
    }

    [Fact]
    public void A_component_copy_returns_the_counterpart_component()
    {
        var template = SceneObject.Template("t");
        var links = template.Add<Links>();
        // Given a component, Instantiate copies the object that owns it and returns the matching
        // component of that copy.
        var copy = Objects.Instantiate(links);
        Assert.NotSame(links, copy);
        Assert.Same(copy.Owner.Get<Links>(), copy);
    }
}
