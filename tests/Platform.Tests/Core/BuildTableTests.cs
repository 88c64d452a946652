/*
 * Compares OperationTable and CopyTable with reflection, then checks calls by name, delayed calls
 * and Instantiate on small nested types. Speaker and Singer write to the static Journal when an
 * operation runs, so a test can tell which overload or override was reached. Keeper holds fields
 * that a copy has to treat in different ways, with Note and LoudNote as the values inside them.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>
/// The tables written at build time stand in for reflection: these tests hold them to what reflection sees, and to
/// the members reflection reached that ordinary code can't (private ones, private nested types).
/// </summary>
[Collection("Engine")]
public sealed class BuildTableTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1);

    public BuildTableTests()
    {
        _run.Engine.Scenes.Register("s", _ => { });
        _run.Load("s");
        // Journal is static and outlives the instance xUnit makes for each test. Entries left by
        // an earlier test would break the checks for an empty or single entry.
        Journal.Clear();
    }

    public void Dispose() => _run.Dispose();

    private static readonly List<string> Journal = new();

    // Private, nested and with private operations: reached only through the generated accessors.
    private class Speaker : Behaviour
    {
        private int _volume;

        public int Volume { get => _volume; private set => _volume = value; }

        public virtual void Speak() => Journal.Add("speaker");

        /// <summary>
        /// Private in the base class, so a lookup that starts at Singer has to go up the class
        /// chain to find it.
        /// </summary>
        private void Whisper() => Journal.Add("whisper");

        private void Shout(float loudness) => Journal.Add($"shout {loudness}");

        protected void Take(Behaviour? other) => Journal.Add(other is null ? "take nobody" : "take " + other.Owner.Name);
    }

    private sealed class Singer : Speaker
    {
        public override void Speak() => Journal.Add("singer");

        /// <summary>
        /// Not an override but an overload beside the base's private Whisper: whether an argument
        /// is given decides which one runs.
        /// </summary>
        private void Whisper(string words) => Journal.Add("sing " + words);
    }

    /// <summary>
    /// The argument picks the overload and is converted to the parameter's type: the int 3 and the
    /// text 2.5 both become a float for Shout. Shout with no argument has no match, so CallByName
    /// returns false and nothing runs; a null expected value marks that case.
    /// </summary>
    [Theory]
    [InlineData("Speak", null, "singer")]
    [InlineData("Whisper", null, "whisper")]
    [InlineData("Whisper", "softly", "sing softly")]
    [InlineData("Shout", 3, "shout 3")]
    [InlineData("Shout", "2.5", "shout 2.5")]
    [InlineData("Shout", null, null)]
    [InlineData("set_Volume", 7, "volume 7")]
    public void Private_inherited_and_overridden_operations_are_reached_by_name(string name, object? argument, string? expected)
    {
        var singer = new SceneObject("singer").Add<Singer>();

        var answered = singer.CallByName(name, EventArgument.Of(argument));

        if (expected is null)
        {
            Assert.False(answered);
            Assert.Empty(Journal);
            return;
        }
        Assert.True(answered);
        // The setter writes nothing to Journal, so this case is checked on the property.
        if (expected.StartsWith("volume")) Assert.Equal(7, singer.Volume);
        else Assert.Equal(expected, Assert.Single(Journal));
    }

    [Fact]
    public void An_object_argument_reaches_a_reference_parameter_only_when_it_is_of_its_type()
    {
        var singer = new SceneObject("singer").Add<Singer>();
        var other = new SceneObject("other").Add<Speaker>();

        singer.CallByName("Take", EventArgument.Of(other));
        // An argument of the wrong type does not prevent the call; the parameter arrives as null,
        // hence "take nobody".
        singer.CallByName("Take", EventArgument.Of(new object()));

        Assert.Equal(new[] { "take other", "take nobody" }, Journal);
    }

    [Fact]
    public void Names_the_table_lacks_are_reported_where_they_were_before()
    {
        var singer = new SceneObject("singer").Add<Singer>();
        new EventList().Add(singer, "Hum").Invoke();
        singer.CallLater("Hum", 0f);
        // Shout exists but needs an argument, and this delayed call gives none, so it is reported
        // just like the missing Hum.
        singer.CallLater("Shout", 0f);
        // Gives the calls with zero delay time to come due.
        _run.Frames(2);

        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Warning && l.Message == "Event target Singer has no operation Hum.");
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("call Hum on Singer later"));
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("call Shout on Singer later"));
        Assert.Empty(Journal);
    }

    [Fact]
    public void Every_behaviour_type_of_the_engine_declares_in_the_table_what_reflection_finds()
    {
        // Component and EngineObject are not assignable to Behaviour, so the filter misses them
        // and they are added by hand.
        var behaviours = typeof(Behaviour).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsGenericTypeDefinition && typeof(Behaviour).IsAssignableFrom(t))
            .Concat([typeof(Component), typeof(EngineObject)])
            .ToList();
        // Guards against a scan that finds next to nothing, which would let the loop below pass
        // without checking much.
        Assert.True(behaviours.Count > 20);
        foreach (var type in behaviours)
        {
            // DeclaredOnly leaves out inherited methods, since each type is compared with its own
            // entry. Names with < belong to lambdas and local functions, names with a dot to
            // explicit interface implementations, and the attribute marks accessors of
            // auto-properties. The set folds overloads into one name.
            var expected = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => !m.Name.Contains('<') && !m.Name.Contains('.') && !m.IsDefined(typeof(CompilerGeneratedAttribute)))
                .Select(m => m.Name)
                .ToHashSet();
            // Both sides are sorted, so order does not matter, but a missing name fails just as an
            // extra one does.
            Assert.Equal(expected.Order(), OperationTable.DeclaredBy(type).Names.Order());
        }
    }

    [Fact]
    public void Every_component_type_of_the_engine_can_be_made_by_its_type()
    {
        // Keeps the concrete types that have a constructor without parameters, whatever its
        // visibility; Transform is excluded by name.
        var components = typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform)
                        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);
        // IsType demands the exact type, so an instance of a derived type would fail as well.
        foreach (var type in components) Assert.IsType(type, CopyTable.Create(type));
    }

    internal enum Mood
    {
        Calm,
        Angry,
    }

    [Serializable]
    internal class Note
    {
        public string Text = "";
        public SceneObject? About;
    }

    /// <summary>
    /// Held below in places declared as Note or object, so a copy that went by the declared type
    /// would lose Volume.
    /// </summary>
    [Serializable]
    internal sealed class LoudNote : Note
    {
        public int Volume;
    }

    private sealed class Keeper : Behaviour
    {
        private readonly int[] _fixed = { 1, 2 };
        public int Fixed(int i) => _fixed[i];
        public void SetFixed(int i, int value) => _fixed[i] = value;

        /// <summary>
        /// The value lives in a hidden backing field that C# code cannot name, and a copy has to
        /// carry that too.
        /// </summary>
        public Mood Mood { get; private set; }
        public void Anger() => Mood = Mood.Angry;

        public object? Anything;
        public Note[] Notes = [];
        public Dictionary<string, SceneObject> ByName = new();
        public List<List<SceneObject>> Groups = new();
        /// <summary>
        /// Left out of copies: the copy has 0 although the source holds 5.
        /// </summary>
        [NonSerialized] public int Scratch;
    }

    [Fact]
    public void A_copy_carries_private_readonly_and_hidden_fields_and_copies_what_it_holds_by_its_kind()
    {
        var template = SceneObject.Template("keeper");
        var child = SceneObject.Template("child", template);
        var keeper = template.Add<Keeper>();
        // Replaces the initial 2, so a 9 in the copy can come only from the source and not from
        // the field initializer.
        keeper.SetFixed(1, 9);
        keeper.Anger();
        keeper.Anything = new LoudNote { Text = "held as an object", About = child, Volume = 4 };
        keeper.Notes = [new Note { Text = "a", About = child }, new LoudNote { Text = "b", Volume = 2 }];
        keeper.ByName["child"] = child;
        keeper.Groups.Add([child, template]);
        keeper.Scratch = 5;

        var copyRoot = Objects.Instantiate(template);
        var copy = copyRoot.Get<Keeper>()!;
        var copiedChild = copyRoot.Transform.GetChild(0).Owner;

        Assert.Equal(9, copy.Fixed(1));
        // The source still has 1 after this write, so the copy has an array of its own.
        copy.SetFixed(0, 7);
        Assert.Equal(1, keeper.Fixed(0));
        Assert.Equal(Mood.Angry, copy.Mood);
        Assert.Equal(0, copy.Scratch);

        // An object held in an object field is copied as its runtime type, and its reference to
        // the template's child becomes one to the copy's child.
        var held = Assert.IsType<LoudNote>(copy.Anything);
        Assert.NotSame(keeper.Anything, held);
        Assert.Equal(("held as an object", 4), (held.Text, held.Volume));
        Assert.Same(copiedChild, held.About);

        Assert.NotSame(keeper.Notes, copy.Notes);
        Assert.Same(copiedChild, copy.Notes[0].About);
        Assert.Equal(2, Assert.IsType<LoudNote>(copy.Notes[1]).Volume);

        // A dictionary is a new table with the same pairs; lists inside lists are remapped all the way down.
        Assert.NotSame(keeper.ByName, copy.ByName);
        // Unlike the references in notes and lists, the dictionary's value is not remapped: it is
        // still the template's child, not copiedChild.
        Assert.Same(child, copy.ByName["child"]);
        Assert.Equal(new[] { copiedChild, copyRoot }, copy.Groups.Single());
        // Remapping fills new lists, so the source's own groups still hold the template's child.
        Assert.Same(child, keeper.Groups[0][0]);
    }
}
