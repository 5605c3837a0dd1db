using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The sixth loop's first morning played through the scene fixture from its set-up, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop6SceneTests
{
    private const string Class = nameof(TutorialLoop6Scenario);

    // the player's pick at Vesa's greeting (-1: going on), reloaded at the first morning's save? -> the actions that
    // ran, who took action 4 (-1: it did not run), the position counter after the scene
    [Theory]
    [InlineData(3, false, new[] { 0, 1, 2, 3, 5 }, -1, 2)]
    [InlineData(4, true, new[] { 0, 1, 2, 4, 5 }, 0, 1)]
    [InlineData(-1, false, new[] { 0, 1, 2, 4, 5 }, 2, 1)]
    [InlineData(-1, true, new[] { 0, 1, 2, 4, 5 }, 2, 1)]
    public void Vesas_greeting_takes_a_command_or_none_and_the_morning_goes_on_into_the_discussion(int pick, bool reload, int[] ran,
        int tookFour, int pos)
    {
        using var f = new SceneFixture(Class);
        int lastPos = -1;
        f.Session.Play.Player = _ =>
        {
            if (f.Gd.baseData.state == GameData.gs_MorningScene) lastPos = f.Gd.pos;
        };
        f.Play(new[] { pick }, reload);
        var g = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, g.baseData.state);
        Assert.Equal("Who's aboard? / Ask about roles", f.Offers.Single());
        var four = f.RanBy.Where(r => r.Action == 4).Select(r => r.Seat).DefaultIfEmpty(-1).Single();
        Assert.Equal(tookFour, four == -1 ? -1 : g.chara[four].id == TutorialLoop6Scenario.VesaId ? 2 : four);
        Assert.Equal(pos, lastPos);
    }

    [Fact]
    public void Vesa_thinks_less_of_the_player_only_when_left_to_answer_herself()
    {
        (float Friend, float Trust) VesaAfter(int pick)
        {
            using var f = new SceneFixture(Class);
            f.Play(new[] { pick }, reload: false);
            var vesa = f.Gd.chara[TutorialFrame.SeatOf(f.Gd, TutorialLoop6Scenario.VesaId)];
            return (vesa.friendship[0], vesa.i_trust[0]);
        }
        var asked = VesaAfter(3);
        var roles = VesaAfter(4);
        var none = VesaAfter(-1);
        Assert.Equal(asked.Friend, roles.Friend, 3);
        Assert.Equal(asked.Trust, roles.Trust, 3);
        Assert.True(none.Friend < asked.Friend - 0.3f, $"{none.Friend} vs {asked.Friend}");
        // The trust falls too, unless Vesa's own reading of the player already rules the fall out (a rate of 1).
        Assert.True(none.Trust <= asked.Trust, $"{none.Trust} vs {asked.Trust}");
    }

    // edition, the player's pick -> the rows of the help dialogs shown (the desktop's with the two keys' names)
    [Theory]
    [InlineData(Edition.Desktop, 3, 18)]
    [InlineData(Edition.Desktop, -1, 19)]
    [InlineData(Edition.Touch, 3, 9)]
    [InlineData(Edition.Touch, 4, 14)]
    public void The_help_dialog_is_the_editions_row_with_the_keys_named_on_the_desktop(Edition edition, int pick, int row)
    {
        int was = Setting.language;
        try
        {
            using var f = new SceneFixture(Class, edition: edition);
            Setting.language = 1;
            var shown = f.RecordDialogs();
            f.Play(new[] { pick }, reload: false);
            var rs = Data.sp!.m_rs!;
            string want = Util.FillPlaceholders(rs.GetScenarioTutorialText(6, row, -1), rs.GetButtonName(4), rs.GetButtonName(5)).Replace("\n", "");
            Assert.Equal(new[] { (want, 3) }, shown);
            Assert.DoesNotContain("{", want);
            if (edition == Edition.Desktop) Assert.Contains(rs.GetButtonName(4), want);
        }
        finally
        {
            Setting.language = was;
        }
    }

    // the player's pick at Vesa's greeting (-1: going on) -> who stands where at each line that shows a portrait: Vesa
    // at the next position and kept there, then Dovan and Drethmoor moving on from where the counter stands
    [Theory]
    [InlineData(3, new[] { 4, 7, 8, 16, 17 }, new[] { 1, 1, 11, 3, 5 }, new[] { 2, 2, 0, 1, 2 })]
    [InlineData(4, new[] { 4, 12, 16, 17 }, new[] { 1, 1, 3, 5 }, new[] { 2, 2, 0, 1 })]
    [InlineData(-1, new[] { 4, 13, 16, 17 }, new[] { 1, 1, 3, 5 }, new[] { 2, 2, 0, 1 })]
    public void The_morning_stands_each_speaker_where_the_position_counter_points(int pick, int[] rows, int[] ids, int[] positions)
    {
        using var f = new SceneFixture(Class);
        var rs = Data.sp!.m_rs!;
        var standing = new Dictionary<int, (int Id, int Pos)[]>();
        f.Session.Play.Player = _ =>
        {
            if (f.Gd.baseData.state != GameData.gs_MorningScene || f.WindowText() is not { Length: > 0 } text) return;
            foreach (int r in rows)
                if (!standing.ContainsKey(r) && text == Util.FillPlaceholders(rs.GetScenarioTutorialText(6, r, -1), SceneKit.Name(0)))
                    standing[r] = f.Standing();
        };
        f.Play(new[] { pick }, reload: false);
        for (int k = 0; k < rows.Length; k++)
        {
            Assert.True(standing.TryGetValue(rows[k], out var who), "row " + rows[k] + " never showed");
            Assert.Contains((ids[k], positions[k]), who);
        }
    }
}
