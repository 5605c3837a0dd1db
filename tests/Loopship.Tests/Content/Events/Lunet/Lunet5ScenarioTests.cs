/*
 * Plays LuNet's morning scene from its staged save to the end and checks what it leaves behind,
 * what it puts on screen, and when it may start. Run plays the stage once and returns the results
 * as plain values, so a straight and a reloaded run can be set side by side. The opening tests
 * don't play at all: they build the stage, change its state and ask the scenario or its actions
 * directly. Each test builds its own fixture.
 */
using Loopship.Content.Events.Lunet;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>LuNet's first-morning scene for a fellow Kelmir, played through the scene fixture, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Lunet5ScenarioTests
{
    /// <summary>
    /// The values are read out before the fixture is disposed on return, so two runs can be
    /// compared after both have ended.
    /// </summary>
    private static (string Outcome, List<int> Ran, float Friend, float[] All, ulong SceFlg, ulong AllFlg) Run(bool reload)
    {
        using var f = new SceneFixture(nameof(Lunet5Scenario));
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        return (f.Outcome(), f.Ran, gd.chara[gd.personFromId[Lunet5Scenario.LunetId]].friendship[0], f.Relations(),
            gd.baseData.sce_flg, gd.baseData.sce_all_flg);
    }

    [Fact]
    public void The_morning_plays_the_scene_and_hands_over_to_the_discussion_the_same_straight_and_reloaded()
    {
        // Shows the morning's mark unset in the staged save, so finding it set after the run
        // proves that the scene set it. The block disposes this fixture before Run builds the
        // next.
        using (var built = new SceneFixture(nameof(Lunet5Scenario)))
        {
            var gd0 = built.Build();
            Assert.Equal(0UL, gd0.baseData.sce_all_flg & GameData.saf_LuNetKelmirMorning);
        }
        var straight = Run(reload: false);
        var reloaded = Run(reload: true);
        Assert.Equal(new[] { 0, 1 }, straight.Ran);
        Assert.Equal(straight.Ran, reloaded.Ran);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Contains("state " + GameData.gs_Discussion + " ", straight.Outcome);
        Assert.NotEqual(0UL, straight.AllFlg & GameData.saf_LuNetKelmirMorning);
        Assert.Contains(" ind 7\n", straight.Outcome); // open, completed, finished: nothing else of its own
        Assert.Contains(" exp 0 ", straight.Outcome);
        // The scene leaves the same mark that keeps the event shut in the "loop owned" case below.
        Assert.NotEqual(0UL, straight.SceFlg & GameData.sf_LoopOwned);
        Assert.True(straight.Friend > 0.5f, "LuNet's friendship toward the player rose by a whole step: " + straight.Friend);
        // Friendship and relations may differ by up to 0.01 after a reload, while the outcome text
        // must match exactly.
        Assert.Equal(straight.Friend, reloaded.Friend, 0.01f);
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.01f);
    }

    [Fact]
    public void The_scene_shows_lunet_close_up_and_ends_at_the_main_console()
    {
        using var f = new SceneFixture(nameof(Lunet5Scenario));
        var seen = new List<(int Id, int Pos)[]>();
        var lines = new List<string>();
        // Used only to watch: it returns false every time, so it never ends the play itself.
        f.Until = gd =>
        {
            if (gd.baseData.state == GameData.gs_MorningScene)
            {
                seen.Add(f.Standing());
                var t = f.WindowText();
                // A text that stays up is seen again and again, so only a change from the last one
                // is added. The count is tested first because lines[^1] throws on an empty list.
                if (!string.IsNullOrEmpty(t) && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
            }
            return false;
        };
        f.Play(Array.Empty<int>(), reload: false);
        // At some moment LuNet stands alone, at position 1. The length test also guards s[0].
        Assert.Contains(seen, s => s.Length == 1 && s[0] == (Lunet5Scenario.LunetId, 1));
        Assert.Contains(lines, l => l.StartsWith("Morning, partner.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Now smile.", StringComparison.Ordinal));
        Assert.Equal(Lunet5Scenario.MainConsole, f.Gd.baseData.place);
    }

    // what the stage changes -> the event does not open
    [Theory]
    [InlineData("day 2")]
    [InlineData("lunet on the crew")]
    [InlineData("player on the crew")]
    [InlineData("player the bug")]
    [InlineData("no miro")]
    [InlineData("miro's note hidden")]
    [InlineData("events not open")]
    [InlineData("loop owned")]
    [InlineData("completed")]
    public void The_event_stays_shut_when_a_condition_fails(string change)
    {
        using var f = new SceneFixture(nameof(Lunet5Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        var img = gd.baseData;
        // The untouched stage must open, so the refusal at the end can only come from the one
        // change made in between. A change name without a case would fail that last check.
        Assert.True(sc.CanOpen(gd));
        int lunet = gd.personFromId[Lunet5Scenario.LunetId], miro = gd.personFromId[Lunet5Scenario.MiroId];
        switch (change)
        {
            case "day 2": img.day = 2; break;
            case "lunet on the crew": gd.chara[lunet].i_yaku = (int)Y.y_Murabito; break;
            case "player on the crew": gd.chara[0].i_yaku = (int)Y.y_Murabito; break;
            case "player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            case "no miro": gd.personFromId[Lunet5Scenario.MiroId] = -1; break;
            // Clears bit 1 (mask 0x2) and leaves Miro's other flags as they are.
            case "miro's note hidden": gd.chara[miro].allFlg &= ~(1UL << 1); break;
            case "events not open": img.sce_all_flg &= ~GameData.saf_EventsOpen; break;
            case "loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "completed": img.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        Assert.False(sc.CanOpen(gd));
    }

    [Fact]
    public void The_scene_offers_nothing_outside_the_first_phase_of_its_own_morning()
    {
        using var f = new SceneFixture(nameof(Lunet5Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = sc.id;
        sd.mainP = gd.personFromId[Lunet5Scenario.LunetId];
        sd.flg = 0x1 | 0x20;
        // Returns the power the actions give themselves. It starts at -1, so an action that offers
        // nothing leaves it negative. Day and phase are written to the shared game data on each
        // call, so the calls don't depend on their order.
        float Power(int day, int phase, ushort flg)
        {
            gd.baseData.day = (byte)day;
            gd.baseData.phase = (byte)phase;
            var s = sd;
            s.flg = flg;
            var ad = new GameData.actionData();
            ad.Initialize();
            ad.power = -1f;
            sc.actions[1].SelectUser(ref s, ref ad);
            var trigger = new GameData.actionData();
            trigger.Initialize();
            trigger.power = -1f;
            sc.actions[0].SelectUser(ref s, ref trigger);
            // On day 1 only the scene's action 1 counts; on another day the larger of the two
            // powers is taken, so a negative result means neither action offers itself.
            return day == 1 ? ad.power : Math.Max(ad.power, trigger.power);
        }
        // The one accepted case; each check after it changes a single argument: the phase, the
        // 0x20 flag (0x21 becomes 0x01), then the day.
        Assert.Equal(1f, Power(1, 0, 0x21));
        Assert.True(Power(1, 1, 0x21) < 0f);
        Assert.True(Power(1, 0, 0x01) < 0f);
        Assert.True(Power(2, 0, 0x21) < 0f);
    }
}
