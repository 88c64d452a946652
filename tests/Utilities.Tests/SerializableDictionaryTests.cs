/*
 * Pins down SerializableDictionary as an ordered list of pairs with a key lookup that has to agree
 * with it: Keys and Values show the pairs in list order, and lookups must follow when pairs move.
 * Several tests start from the three pairs of Abc and change them through the dictionary's own
 * methods. Those about loaded data write to the public list directly and then call
 * OnAfterDeserialize, which must bring the lookup in line. The second class checks that
 * instantiating a component copies its dictionary instead of sharing it.
 */
using TALMOR;

namespace Utilities.Tests;

public sealed class SerializableDictionaryTests
{
    private static SerializableDictionary<string, int> Abc()
    {
        var d = new SerializableDictionary<string, int>();
        d.Add("a", 1);
        d.Add("b", 2);
        // The indexer appends a key that is missing, so this has the same effect as Add.
        d["c"] = 3;
        return d;
    }

    [Theory]
    [InlineData("b", new[] { "a", "c" }, new[] { 1, 3 })]
    [InlineData("c", new[] { "a", "b" }, new[] { 1, 2 })]
    [InlineData("a", new[] { "b", "c" }, new[] { 2, 3 })]
    public void Removing_a_key_closes_the_gap_and_the_others_stay_reachable(string removed, string[] keys, int[] values)
    {
        var d = Abc();

        Assert.True(d.Remove(removed));
        Assert.False(d.Remove(removed));

        Assert.Equal(keys, d.Keys);
        Assert.Equal(values, d.Values);
        // Lookups must follow the shift: once "a" is removed, "b" moves from position 1 to 0 and
        // "c" from 2 to 1, and a stale position would give a wrong value or fail.
        for (var i = 0; i < keys.Length; i++) Assert.Equal(values[i], d[keys[i]]);
        Assert.False(d.ContainsKey(removed));
        Assert.Equal(2, d.Count);
    }

    [Fact]
    public void Setting_an_existing_key_changes_its_value_in_place()
    {
        var d = Abc();
        d["a"] = 10;

        Assert.Equal(new[] { "a", "b", "c" }, d.Keys);
        Assert.Equal(new[] { 10, 2, 3 }, d.Values);
        Assert.Equal(3, d.Count);
    }

    [Fact]
    public void Keys_and_values_are_snapshots()
    {
        var d = Abc();
        var keys = d.Keys;
        d.Add("d", 4);

        Assert.Equal(3, keys.Count);
        Assert.Equal(4, d.Keys.Count);
    }

    [Fact]
    public void After_clear_former_keys_are_gone_and_can_be_added_again()
    {
        var d = Abc();
        d.Clear();

        Assert.Empty(d);
        Assert.False(d.ContainsKey("a"));
        Assert.False(d.TryGetValue("b", out var missing));
        Assert.Equal(0, missing);
        d.Add("a", 5);
        Assert.Equal(5, d["a"]);
    }

    [Fact]
    public void A_stored_list_with_a_key_twice_answers_with_its_last_position()
    {
        var d = new SerializableDictionary<string, int>();
        d.list.Add(new("k", 1));
        d.list.Add(new("x", 2));
        d.list.Add(new("k", 3));
        d.OnAfterDeserialize();

        // "k" sits at positions 0 and 2 and the lookup answers with the later one, hence 3, while
        // Count still includes both.
        Assert.Equal(3, d["k"]);
        Assert.Equal(3, d.Count);
    }

    [Fact]
    public void Removing_a_key_the_stored_list_holds_twice_leaves_no_pair_that_is_listed_but_not_found()
    {
        var d = new SerializableDictionary<string, int>();
        d.list.Add(new("k", 1));
        d.list.Add(new("x", 2));
        d.list.Add(new("k", 3));
        d.list.Add(new("y", 4));
        d.OnAfterDeserialize();

        // One call must drop both "k" pairs, at positions 0 and 2, which moves "x" from 1 to 0 and
        // "y" from 3 to 1. A "k" left behind would be listed in Keys while ContainsKey denied it.
        Assert.True(d.Remove("k"));

        Assert.Equal(new[] { "x", "y" }, d.Keys);
        Assert.Equal(2, d.Count);
        Assert.All(d.Keys, key => Assert.True(d.ContainsKey(key)));
        Assert.Equal(2, d["x"]);
        Assert.Equal(4, d["y"]);
        Assert.False(d.ContainsKey("k"));
        Assert.False(d.Remove("k"));
    }

    [Fact]
    public void A_replaced_list_is_indexed_again_after_loading()
    {
        var d = Abc();
        // The lookup has answered for the old list before the swap, so an index that was not
        // rebuilt would show up as "a" still being found.
        Assert.True(d.ContainsKey("a"));
        d.list = new() { new("z", 26) };
        d.OnAfterDeserialize();

        Assert.False(d.ContainsKey("a"));
        Assert.Equal(26, d["z"]);
    }

    [Fact]
    public void Pairs_match_by_key_only()
    {
        var d = Abc();

        ICollection<KeyValuePair<string, int>> pairs = d;
        var differentValue = new KeyValuePair<string, int>("a", 99);
        Assert.True(pairs.Contains(differentValue), "a pair with a known key and another value counts as contained");
        // The stored value is 1, not 99, yet the pair is removed. The standard Dictionary differs
        // here: its pair methods compare the value too.
        Assert.True(d.Remove(new KeyValuePair<string, int>("a", 99)));
        Assert.Equal(new[] { new KeyValuePair<string, int>("b", 2), new KeyValuePair<string, int>("c", 3) }, d);
    }

    [Fact]
    public void Errors_carry_their_messages_and_leave_the_dictionary_unchanged()
    {
        var d = Abc();

        var duplicate = Assert.Throws<ArgumentException>(() => d.Add("a", 7));
        Assert.Equal("An element with the same key already exists in the dictionary.", duplicate.Message);
        Assert.Throws<KeyNotFoundException>(() => d["nope"]);
        // Four slots from index 2 leave room for two pairs, and three are needed.
        var tooSmall = Assert.Throws<ArgumentException>(() => d.CopyTo(new KeyValuePair<string, int>[4], 2));
        Assert.Equal("arrayIndex", tooSmall.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.CopyTo(new KeyValuePair<string, int>[9], -1));

        Assert.Equal(new[] { 1, 2, 3 }, d.Values);
        var copy = new KeyValuePair<string, int>[5];
        // Five slots with a start of 2 are an exact fit: the pairs land at 2, 3 and 4.
        d.CopyTo(copy, 2);
        Assert.Equal(new KeyValuePair<string, int>("a", 1), copy[2]);
        Assert.Equal(new KeyValuePair<string, int>("c", 3), copy[4]);
        Assert.False(d.IsReadOnly);
    }
}

[Collection("Engine")]
public sealed class SerializableDictionaryCopyTests : IDisposable
{
    private readonly UtilityWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Holder : Duskhand.Platform.Behaviour
    {
        public SerializableDictionary<string, int> Scores = new();
    }

    [Fact]
    public void A_copied_holder_gets_its_own_dictionary_with_the_same_pairs()
    {
        var template = Duskhand.Platform.SceneObject.Template("holder");
        var original = template.Add<Holder>();
        original.Scores.Add("a", 1);
        original.Scores.Add("b", 2);

        var copy = Duskhand.Platform.Objects.Instantiate(original);
        // Written after the copy is made, so a dictionary or list shared by the two holders would
        // show "c" in the original's keys as well.
        copy.Scores["c"] = 3;

        Assert.Equal(new[] { "a", "b", "c" }, copy.Scores.Keys);
        Assert.Equal(2, copy.Scores["b"]);
        Assert.Equal(new[] { "a", "b" }, original.Scores.Keys);
    }
}
