/*
 * Checks a scripted night event end to end: which actions run for each answer, what they leave in
 * the saved game state, and when the event may open at all. The played tests build a SceneFixture
 * for a named stage, hook the stage's Prepare or the session's Player callback where readings are
 * needed, call Play and then inspect the state. The gate test only builds the stage, alters one
 * thing and asks CanOpen. Seats come from personFromId, because gd.chara is indexed by seat and
 * not by character id.
 */
using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>Miro's tenth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Miro10ScenarioTests
{
    /// <summary>
    /// Index of this event's own flags in sce_ind_flg, where bit 0x2 is the completed mark.
    /// </summary>
    private const int Slot = 147;

    // stage, the player's pick -> the actions that ran, Miro's liking for the player moved by (before the charm's share)
    [Theory]
    [InlineData("Miro10Scenario", 2, new[] { 0, 1, 2, 4 }, -0.4f, false)]
    [InlineData("Miro10Scenario", 3, new[] { 0, 1, 3, 4 }, 0.25f, false)]
    [InlineData("Miro10Scenario", 3, new[] { 0, 1, 3, 4 }, 0.25f, true)]
    [InlineData("Miro10Scenario:refused", 2, new[] { 0, 1, 2, 4 }, -0.4f, true)]
    [InlineData("Miro10Scenario", -1, new[] { 0, 1, 4 }, 0f, false)]
    public void Miro_waits_in_the_lobby_and_the_answer_moves_her_liking(string stage, int pick, int[] ran, float by, bool reload)
    {
        float before = 0f, charm = 0f;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            // The readings wait until the stage's own preparation has run; taken earlier, they
            // would count its changes as movement caused by the scene.
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                before = g.chara[g.personFromId[Miro10Scenario.MiroId]].friendship[0];
                charm = g.GetAbil(0, Setting.E_abil.ab_Charm, false);
            };
        });
        var lines = new List<string>();
        // Comparing with the last entry stores a text once while it stands in the window, yet
        // still records it again if it returns after another.
        f.Session.Play.Player = _ => { if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t); };
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[Miro10Scenario.MiroId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal("Answer for Miro / Leave it to Miro", f.Offers[0]);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_MiroLobbySeen);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(0x88u, img.memEventList[Miro10Scenario.GalleryEvent].childImg[2]); // variants 3 and 7
        // The seat sits in the low bits with 0x80 set on top, so seat 5 would be stored as 0x85.
        Assert.Equal((byte)(0x80 | miro), gd.placeUsed[Miro10Scenario.Lobby]);
        Assert.Equal(0UL, img.gainExp);
        // a liking lost weighs more the less charming the player is, one won the more
        float scale = by < 0f ? 0.7f * (1f - charm) + 0.3f : 0.7f * charm + 0.3f;
        // With charm 0.5 the scale is 0.65 both ways, so -0.4 becomes -0.26 and 0.25 becomes
        // 0.1625. With charm 0 a loss counts in full and a gain only at 0.3.
        Assert.Equal(by * scale, gd.chara[miro].friendship[0] - before, 0.01f);
        // the second line tells the day's refusal from the lately eager Iko
        var rs = Data.sp!.m_rs!;
        string Line(int row) => Loopship.Core.Util.FillPlaceholders(rs.GetText(rs.scenarioMiroText, 9, row, -1),
            new string?[] { Data.Chara[0].name });
        bool refused = stage.EndsWith(":refused", StringComparison.Ordinal);
        // Only the first 20 characters are compared, so rows 3 and 4 must each be at least that
        // long once filled in, or the range throws.
        Assert.Contains(lines, l => l.StartsWith(Line(refused ? 3 : 4)[..20], StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith(Line(refused ? 4 : 3)[..20], StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        (string Outcome, float[] Rel) Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Miro10Scenario));
            f.Play(new[] { 3 }, reload);
            return (f.Outcome(), f.Relations());
        }
        var straight = Run(false);
        var reloaded = Run(true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        for (int i = 0; i < straight.Rel.Length; i++) Assert.Equal(straight.Rel[i], reloaded.Rel[i], 0.001f);
    }

    /// <summary>The story bit is marked as the scene begins: a loop that ends before the scene does keeps it.</summary>
    [Fact]
    public void The_story_bit_is_marked_when_the_scene_is_queued()
    {
        using var f = new SceneFixture(nameof(Miro10Scenario));
        // Play stops once action 1 has run, before an answer or the closing action, so the bit
        // found below cannot come from the scene's end.
        f.Until = _ => f.Ran.Contains(1);
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        var img = f.Gd.baseData;
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_MiroLobbySeen);
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2);
    }

    // what changes -> whether the event may open
    [Theory]
    [InlineData("Miro10Scenario", "as staged", true)]
    [InlineData("Miro10Scenario:refused", "as staged", true)]
    [InlineData("Miro10Scenario:refused", "the next day", false)]
    [InlineData("Miro10Scenario", "a partner", false)]
    [InlineData("Miro10Scenario:refused", "a partner", false)]
    [InlineData("Miro10Scenario", "Iko asleep", false)]
    [InlineData("Miro10Scenario", "Iko attacked", false)]
    [InlineData("Miro10Scenario", "no Iko", false)]
    [InlineData("Miro10Scenario", "an event running", false)]
    [InlineData("Miro10Scenario", "completed", false)]
    public void The_gate_holds(string stage, string change, bool opens)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        int iko = gd.personFromId[Miro10Scenario.IkoId];
        // A string without a case changes nothing, which is how "as staged" works; a new row
        // therefore needs its own case here.
        switch (change)
        {
            // NextDay moves the game on, so the state is set back to night to leave the day as the
            // difference under test.
            case "the next day": Loopship.Game.Rules.Ravud.NextDay(gd); gd.SetState(GameData.gs_Night); break;
            case "a partner": gd.chara[0].buf[7] = (ushort)(1 << iko); break;
            // The people flags are derived from doa, so they have to be rebuilt after it is
            // changed by hand.
            case "Iko asleep":
                gd.chara[iko].doa = (int)Setting.Doa.doa_Shokei;
                gd.RemakePeopleFlg();
                break;
            case "Iko attacked":
                gd.chara[iko].doa = (int)Setting.Doa.doa_Kamare;
                gd.RemakePeopleFlg();
                break;
            // A seat of -1 stands for a character who is not in this loop's cast.
            case "no Iko": gd.personFromId[Miro10Scenario.IkoId] = -1; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }
}
