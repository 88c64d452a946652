/*
 * Checks how a single shared instance is found, made and replaced, in three forms: a scene
 * component (Keeper), a data asset (PlayerData) and a service that outlives scene loads (Service).
 * Instance and Current are static, so each test gets a GameWorld of its own, built with the test
 * class and disposed after it, and the "Engine" collection keeps these tests from running beside
 * each other. A test sets up scenes or resources, asks for the instance, and then looks at which
 * object answered and which copies are still live.
 */
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests;

public sealed class Keeper : Singletone<Keeper>
{
}

public sealed class Service : Behaviour
{
    public static Service? Current;
    public bool Claimed;

    /// <summary>
    /// Claim gets Current by ref, so it can fill the static slot itself; the result is kept for the
    /// test to read later.
    /// </summary>
    protected override void OnCreate() => Claimed = PersistentService.Claim(ref Current, this);
}

[Collection("Engine")]
public sealed class SingletoneTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void With_none_in_the_scene_one_is_created_on_an_object_named_by_its_full_type_name()
    {
        var first = Keeper.Instance;

        Assert.Same(first, Keeper.Instance);
        Assert.Equal("Game.Tests.Keeper", first.Owner.Name);
        Assert.Collection(first.Owner.GetAllInChildren<Component>(), c => Assert.IsType<Transform>(c), c => Assert.IsType<Keeper>(c));
        Assert.Empty(_world.Runner.Lines);
    }

    [Fact]
    public void A_later_copy_destroys_its_own_scene_object_and_the_first_stays()
    {
        var first = new SceneObject("first").Add<Keeper>();
        // Asking here, before the second copy exists, is what sets this case apart from the next
        // test, where both copies stay.
        Assert.Same(first, Keeper.Instance);

        var root = new SceneObject("second");
        new SceneObject("child", root);
        root.Add<Keeper>();
        _world.Frames(1);

        Assert.False(root.IsLive());
        Assert.True(first.IsLive());
        Assert.Same(first, Keeper.Instance);
    }

    [Fact]
    public void Copies_made_before_anyone_asked_all_stay_and_the_first_found_is_handed_out()
    {
        _world.Load("level", _ =>
        {
            new SceneObject("a").Add<Keeper>();
            new SceneObject("b").Add<Keeper>();
        }).Frames(1);

        Assert.Equal("a", Keeper.Instance.Owner.Name);
        Assert.NotNull(Objects.FindByName("b"));
    }

    [Fact]
    public void After_a_scene_load_the_stale_instance_counts_as_none_and_the_new_scene_answers()
    {
        _world.Load("one", _ => new SceneObject("old").Add<Keeper>());
        var old = Keeper.Instance;
        _world.Load("two", _ => new SceneObject("new").Add<Keeper>());

        Assert.False(old.IsLive());
        Assert.Equal("new", Keeper.Instance.Owner.Name);
    }

    [Fact]
    public void The_data_asset_is_none_until_the_store_has_it_under_its_bare_class_name()
    {
        Assert.Null(PlayerData.Instance);

        var asset = new PlayerData();
        // A separate object under the full name must not be found. The null answer must not stick
        // either, since the next registration has to be seen.
        _world.Engine.Resources.Register("TALMOR.Duskhand.PlayerData", new PlayerData());
        Assert.Null(PlayerData.Instance);
        _world.Engine.Resources.Register("PlayerData", asset);

        Assert.Same(asset, PlayerData.Instance);
        Assert.Same(asset, PlayerData.Instance);
    }

    [Fact]
    public void An_asset_of_another_type_under_the_name_counts_as_none()
    {
        _world.Engine.Resources.Register("PlayerData", "not player data");
        Assert.Null(PlayerData.Instance);
    }

    [Fact]
    public void A_persistent_service_keeps_the_first_one_across_loads_and_later_copies_destroy_themselves()
    {
        _world.Load("menu", _ => new SceneObject("first").Add<Service>());
        var first = Service.Current!;
        // The second load would take the first service with its scene if Claim had not kept it.
        _world.Load("game", _ => new SceneObject("second").Add<Service>()).Frames(1);

        Assert.True(first.Claimed);
        Assert.True(first.IsLive());
        Assert.Same(first, Service.Current);
        Assert.Null(Objects.FindByName("second"));
        Assert.Single(Objects.FindAll<Service>());
    }
}
