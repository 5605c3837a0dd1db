/*
 * Checks how a spoken line is split and filled, how it is staged and logged, and how speech lists
 * and weighted draws behave at their edges. Most cases call the static helpers directly over a
 * small fixture, with no discussion being played. Several tests replace global state (the script
 * player, a character record, the random source) and restore it in a finally block, because later
 * tests read the same globals.
 */
using Loopship.Game.State;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Tests.Core.Dialogue;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

[Collection(GlobalStateCollection.Name)]
public sealed class StagingTests
{
    /// <summary>
    /// Only the first bar separates text from face, and the rest must read as one number: "two|3|4"
    /// leaves "3|4", which does not, so the face is 0. A missing face is 0 too, and an empty text
    /// is allowed.
    /// </summary>
    [Theory]
    [InlineData("I doubt {0}.|3", "I doubt {0}.", 3)]
    [InlineData("No face here.", "No face here.", 0)]
    [InlineData("two|3|4", "two", 0)]
    [InlineData("not a face|x", "not a face", 0)]
    [InlineData("|7", "", 7)]
    public void A_line_splits_at_the_bar_first(string item, string text, int face)
    {
        var line = SpokenLine.Of(item);
        Assert.Equal(text, line.Text);
        Assert.Equal(face, line.Face);
    }

    [Fact]
    public void Names_are_filled_after_the_split_in_one_pass()
    {
        // A typed name holding a bar and a placeholder is neither split nor expanded again.
        var line = SpokenLine.Of("{0} and {1}?|2", "Pell|9 {1}", "Vesa");
        // Face 2 comes from the template's own bar. Had the names gone in before the split, the
        // bar in "Pell|9 {1}" would have cut the line there.
        Assert.Equal(2, line.Face);
        Assert.StartsWith("Pell|9 {1}", line.Text);
        Assert.EndsWith(" and Vesa?", line.Text);
    }

    [Fact]
    public void Log_bytes_pack_seat_and_role_or_text_index()
    {
        using var f = new DiscussionFixture(1, 5, 5, 5, 1, 5, 7);
        f.G.chara[3].p_yaku = 1;
        // The low four bits hold the seat and the high four the role the seat claims: role 1 and
        // seat 3 give 1 × 16 + 3 = 0x13.
        Assert.Equal(0x13, Staging.Talker(3));
        Assert.Equal(0x25, Staging.Pack(5, 2));
        // No seat (-1) keeps only its low four bits and becomes 15, so it cannot be told from seat
        // 15 when read back.
        Assert.Equal(0x0f, Staging.Pack(-1, 0));
        Assert.Equal(0x0f, Staging.Pack(15, 0));
        // An index of 16 does not fit in four bits: 16 × 16 = 256 falls out of the byte and only
        // seat 3 remains.
        Assert.Equal(0x03, Staging.Pack(3, 16));
        Staging.Log(0, 0, 1, 3, 5, 2);
        var e = f.G.nissiList[^1];
        Assert.Equal(0x13, e.talkerP);
        Assert.Equal(0x25, e.tgtP);
        Assert.Equal(255, e.mainP);
    }

    // Every spoken line queues the same kinds of step (the cross-fade, the portraits, the camera and its wait, the
    // window, the text): once lines have played, queuing more makes nothing on the frame thread.
    [Fact]
    public void Spoken_lines_queue_their_steps_without_allocating_once_lines_have_played()
    {
        using var f = new DialogueFixture();
        var sp = Data.sp;
        // Staging queues on the global script player, so the fixture's one has to stand there
        // while the lines are staged.
        Data.sp = f.Sp;
        try
        {
            var line = new SpokenLine("Who was on the bridge?", 1);
            // Early rounds may allocate while queues and pools grow, so the smallest of four
            // rounds is what must be zero. RunQueue comes after the measurement, so playing the
            // steps is not counted, and it empties the queue for the next round.
            long least = long.MaxValue;
            for (int round = 0; round < 4; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Staging.Statement(1, 4, line);
                Staging.Follower(2, 3, line);
                Staging.Statement(0, 3, line);
                Staging.Statement(0, -1, line, Staging.PlayerStage.Nobody);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
                f.RunQueue();
            }
            Assert.Equal(0, least);
            Assert.Equal("Who was on the bridge?", DialogueFixture.Text(f.Window, "test"));
        }
        finally
        {
            Data.sp = sp;
        }
    }

    [Fact]
    public void Three_computer_statements_take_positions_one_two_zero()
    {
        using var f = new DiscussionFixture(1, 5, 5, 5, 5, 7);
        // Each computer statement moves the position on by one and wraps after 2, so a start at 0
        // gives 1, 2, 0.
        f.G.pos = 0;
        var seen = new List<int>();
        for (int s = 1; s <= 3; s++)
        {
            Staging.Statement(s, 4, new SpokenLine("x", 0));
            seen.Add(f.G.pos);
        }
        Assert.Equal([1, 2, 0], seen);
    }

    [Fact]
    public void The_player_is_never_shown_and_takes_position_one()
    {
        using var f = new DiscussionFixture(1, 5, 5, 5, 5, 7);
        f.G.pos = 2;
        int queued = f.H.Sp.scriptQueue.Count;
        Staging.Statement(0, 3, new SpokenLine("x", 0));
        Assert.Equal(1, f.G.pos);
        // The position goes back to 2 first, because the statement before left it at 1 and a kept
        // stage could not be told from a reset one.
        f.G.pos = 2;
        Staging.Statement(0, 3, new SpokenLine("x", 0), Staging.PlayerStage.KeepStage);
        Assert.Equal(2, f.G.pos);
        Assert.True(f.H.Sp.scriptQueue.Count > queued);
    }

    [Fact]
    public void The_follower_camera_moves_in_on_the_position()
    {
        // Both views have the same size and height on screen, and the portraits' view starts 60
        // further along x than the background's.
        var (bg, chara) = Staging.FollowerViews(2);
        Assert.Equal(new System.Numerics.Vector4(360f, 60f, 600f, 337.5f), bg);
        Assert.Equal(new System.Numerics.Vector4(420f, 60f, 600f, 337.5f), chara);
    }

    [Fact]
    public void A_short_speech_list_falls_back_to_entry_zero_then_a_placeholder()
    {
        Assert.Equal("b", SpeechLines.Get(["a", "b"], 1, 4, "t_suspect"));
        // An index past the end or below zero takes entry 0. Only an empty or null list gives the
        // placeholder, which names the character and the list so that the gap shows in play.
        Assert.Equal("a", SpeechLines.Get(["a"], 7, 4, "t_suspect"));
        Assert.Equal("a", SpeechLines.Get(["a"], -1, 4, "t_suspect"));
        Assert.Equal("[chara 4:t_suspect]", SpeechLines.Get([], 0, 4, "t_suspect"));
        Assert.Equal("[chara 4:t_suspect]", SpeechLines.Get(null, 0, 4, "t_suspect"));
    }

    [Fact]
    public void Every_character_record_holds_the_entries_the_discussion_reads()
    {
        using var f = new DiscussionFixture(1, 5, 5, 7);
        var problems = SpeechLines.CheckRecords();
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    [Fact]
    public void A_crew_member_without_a_loop_end_speech_list_is_reported()
    {
        using var f = new DiscussionFixture(1, 5, 5, 7);
        // The record is shared by the whole test run, so the list taken out here must go back even
        // when the assertion fails.
        var rec = Data.Chara[6];
        var kept = rec.t_personal[18];
        try
        {
            rec.t_personal[18] = new List<string>();
            Assert.Contains("character 6: t_personal 18 has 0 of 1", SpeechLines.CheckRecords());
        }
        finally { rec.t_personal[18] = kept; }
    }

    [Fact]
    public void The_reason_draw_past_the_end_takes_the_last_positive_entry()
    {
        var old = Util.RandomSource;
        try
        {
            Util.RandomSource = new ScriptedRandomSource(1f);
            // A draw of exactly 1 times the sum runs past every entry: the last positive one is taken, not a stale index.
            Assert.Equal(2, CandidateWalk.DrawIndex([0f, 3f, 5f, 0f, -2f]));
            // With no positive weight there is nothing to draw, and -1 tells the caller so.
            Assert.Equal(-1, CandidateWalk.DrawIndex([0f, -1f]));
        }
        finally { Util.RandomSource = old; }
    }
}
