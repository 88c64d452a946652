/*
 * Tests the bookkeeping of playing voices without any sound output. SlotForNewVoice picks a slot,
 * Start fills it and returns a handle, and TryFind turns the handle back into a slot. Advance
 * moves the voices on and reports loops and endings to an IVoiceEndings, here Endings, which
 * records them in order.
 */
using Duskhand.Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class VoiceTableTests
{
    private static readonly AudioClip HalfSecond = new("tone", new short[22050]);

    private sealed class Endings : IVoiceEndings
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Must be set before Advance, because Finished ends the slot through it.
        /// </summary>
        public VoiceTable? Table;

        public void Looped(int slot) => Seen.Add("looped " + slot);

        public void Finished(int slot)
        {
            Seen.Add("finished " + slot);
            Table!.End(slot);
        }
    }

    [Fact]
    public void A_handle_stops_finding_its_voice_once_the_slot_plays_another()
    {
        var table = new VoiceTable(1);
        var first = table.Start(table.SlotForNewVoice(), HalfSecond, 1, 1, false);
        Assert.True(table.TryFind(first, out var slot));
        table.End(slot);
        var second = table.Start(table.SlotForNewVoice(), HalfSecond, 1, 1, false);
        // The old handle must not match a later voice, or a late stop through it would end the
        // wrong sound.
        Assert.False(table.TryFind(first, out _));
        Assert.True(table.TryFind(second, out _));
        Assert.False(table.TryFind(AudioVoice.None, out _));
    }

    [Fact]
    public void A_full_table_gives_up_the_voice_that_started_first()
    {
        var table = new VoiceTable(1);
        var a = table.Start(table.SlotForNewVoice(), HalfSecond, 1, 1, false);
        table.Start(table.SlotForNewVoice(), HalfSecond, 1, 1, false);
        table.TryFind(a, out var oldest);
        // A table made with 1 takes two voices here, and the third request gets the slot of the
        // first. Asking for a slot does not end its voice, so Active is still 2.
        Assert.Equal(oldest, table.SlotForNewVoice());
        Assert.Equal(2, table.Active);
    }

    [Fact]
    public void Voices_run_at_their_pitch_and_loops_wrap_while_others_finish()
    {
        var table = new VoiceTable(2);
        var endings = new Endings { Table = table };
        var once = table.Start(table.SlotForNewVoice(), HalfSecond, 2, 1, false);
        var loop = table.Start(table.SlotForNewVoice(), HalfSecond, 1, 1, true);
        // Position moves by time times pitch: 0.2 * 2 = 0.4.
        table.Advance(0.2f, endings);
        Assert.True(table.TryFind(once, out var onceSlot));
        Assert.Equal(0.4, table[onceSlot].Position, 3);
        // The voice at pitch 2 passes 0.5 and finishes. The loop reaches 0.2 + 0.4 = 0.6 and wraps
        // to 0.1, keeping the overshoot.
        table.Advance(0.4f, endings);
        Assert.False(table.TryFind(once, out _));
        Assert.True(table.TryFind(loop, out var loopSlot));
        Assert.Equal(0.1, table[loopSlot].Position, 3);
        Assert.Equal(new[] { "finished " + onceSlot, "looped " + loopSlot }, endings.Seen);
    }
}
