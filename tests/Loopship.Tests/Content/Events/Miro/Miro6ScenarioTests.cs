using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>
/// Miro's sixth event played through the scene fixture from the first morning of a fifteen-person loop, straight and
/// reloaded at the morning's and the night's saves: the pictures, the two early ends, the two long scenes, the
/// cold-sleep room and the night that ends the loop.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Miro6ScenarioTests
{
    private const int Slot = Miro6Scenario.SlotId;

    // the player's picks -> the actions that ran, the long scene (true: Nirel's), Miro's love for the player moved by,
    // gallery event 12's scene 2 variants, how often her liking for the player rose with a picture
    public static TheoryData<int[], int[], bool, float, uint, int> LongPaths() => new()
    {
        { new[] { 4, 6, 9 }, new[] { 0, 1, 4, 6, 8, 9, 11 }, true, 0.45f, 0xE0u, 2 },
        { new[] { 4, 6, 10 }, new[] { 0, 1, 4, 6, 8, 10, 11 }, true, 0.35f, 0xC0u, 2 },
        { new[] { 4, 7 }, new[] { 0, 1, 4, 7, 8, 11 }, false, 0.3f, 0xC0u, 1 },
        { new[] { 4, -1, -1, 7, 9 }, new[] { 0, 1, 4, 5, 5, 7, 8, 9, 11 }, false, 0.45f, 0xE0u, 1 },
    };

    [Theory]
    [MemberData(nameof(LongPaths))]
    public void Following_her_ends_the_loop_in_the_cold_sleep_room(int[] picks, int[] ran, bool nirel, float love,
        uint miroGallery, int rises)
    {
        foreach (bool reload in new[] { false, true })
        {
            float loveBefore = 0f, friendBefore = 0f, step = 0f;
            using var f = new SceneFixture("Miro6Scenario", s =>
            {
                var prepare = s.Prepare;
                s.Prepare = g =>
                {
                    prepare?.Invoke(g);
                    var m = g.chara[g.personFromId[Miro6Scenario.MiroId]];
                    m.friendship[0] = -0.9f;
                    loveBefore = m.love[0];
                    friendBefore = m.friendship[0];
                    step = 0.7f * g.GetAbil(0, Setting.E_abil.ab_Charm, false) + 0.3f;
                };
            });
            using var devLog = new DevLogCapture(resetOnce: true);
            var log = devLog.Lines;
            bool frozenInScene = false;
            uint expInScene = 0, expBeforeSleep = 0;
            f.Session.Play.Player = _ =>
            {
                var g = f.Gd;
                if (g.baseData.state != GameData.gs_MorningScene) return;
                if (g.chara[0].doa == (int)Setting.Doa.doa_Shokei) frozenInScene = true;
                else if (f.Ran.Contains(11)) expBeforeSleep = g.baseData.gainExp;
                expInScene = Math.Max(expInScene, g.baseData.gainExp);
            };
            f.Play(picks, reload);

            var gd = f.Gd;
            var img = gd.baseData;
            int miro = gd.personFromId[Miro6Scenario.MiroId];
            var m = gd.chara[miro];
            string at = string.Join(",", picks) + (reload ? " reloaded" : "");
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_EndAtNight, img.state);
            Assert.Equal(Ravud.end_PlayerFrozen, Ravud.CheckEnd());
            Assert.True(frozenInScene, at); // both asleep before the scene hands over to the night
            Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[0].doa);
            Assert.Equal((int)Setting.Doa.doa_Shokei, m.doa);
            Assert.Equal(1UL << Miro6Scenario.Note, m.allFlg & (1UL << Miro6Scenario.Note));
            Assert.Equal(250u, expInScene);
            Assert.Equal(250u, expBeforeSleep); // granted as the closing scene starts, before the two go to sleep
            Assert.Equal(GameData.sf_EndSceneRan, img.sce_flg & GameData.sf_EndSceneRan);
            ushort own = img.sce_ind_flg[Slot];
            Assert.Equal(0x7, own & 0x7);
            Assert.Equal(nirel ? Miro6Scenario.NirelScene : Miro6Scenario.DrethScene, own & 0x600);
            Assert.Equal(nirel, (img.sce_all_flg & GameData.saf_ClearTypeSecond) != 0);
            Assert.Equal(love, m.love[0] - loveBefore, 0.002f);
            Assert.Equal(Math.Min(1f, friendBefore + rises * step), m.friendship[0], 0.002f);
            // the gallery: the opening's and the corridor's scenes, each long scene's, the closing scene's
            var ev = img.memEventList[Miro6Scenario.GalleryEvent];
            uint scenes = 0x1u | 0x4u | 0x100u | (nirel ? 0x18u : 0xE0u);
            Assert.Equal(scenes, ev.sceneList);
            Assert.Equal(0x7u, ev.childImg[0]);
            Assert.Equal(nirel ? 0x3Fu : 0xFu, ev.childImg[nirel ? 3 : 5]);
            Assert.Equal(nirel ? 0x3Fu : 0u, img.memEventList[Miro6Scenario.WaterGallery].childImg[0]);
            Assert.Equal(miroGallery, img.memEventList[Miro6Scenario.MiroGallery].childImg[2]);
            // the public log: the two of them into cold sleep under the closing action, the player first
            var entries = gd.nissiList.Where(n => n.sid == Slot && n.aid == 11).Select(n => (int)n.tgtP).ToArray();
            Assert.Equal(new[] { 0, miro }, entries);
            Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
            Assert.Contains(f.Offers, o => o.Contains("The water room", StringComparison.Ordinal)
                                           && o.Contains("The sky lounge", StringComparison.Ordinal));
            // never again in this save, also with the full cast on a first morning
            var sd = new GameData.scenarioData { id = Slot };
            img.day = 1;
            img.state = GameData.gs_Morning;
            img.sce_flg = 0;
            Assert.False(f.Scenario.CanOpen(gd), at);
        }
    }

    // stage, the player's pick after the pictures (-1 going on) -> the actions that ran, the opening's first row,
    // the friendship and inside-trust drops' least and greatest (before each one's charm scaling)
    [Theory]
    [InlineData("Miro6Scenario", 2, new[] { 0, 1, 2 }, 2, 0.25f, 0.75f, false)]
    [InlineData("Miro6Scenario", 2, new[] { 0, 1, 2 }, 2, 0.25f, 0.75f, true)]
    [InlineData("Miro6Scenario", -1, new[] { 0, 1, 3 }, 2, 0.5f, 1.5f, false)]
    [InlineData("Miro6Scenario:again", -1, new[] { 0, 1, 3 }, 6, 0.5f, 1.5f, true)]
    [InlineData("Miro6Scenario:again", 2, new[] { 0, 1, 2 }, 6, 0.25f, 0.75f, false)]
    public void Turning_away_ends_it_for_this_loop_and_miro_draws_back_from_the_others(string stage, int pick, int[] ran,
        int firstRow, float least, float most, bool reload)
    {
        float[]? friendBefore = null, trustBefore = null;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                var m = g.chara[g.personFromId[Miro6Scenario.MiroId]];
                for (int i = 0; i < m.friendship.Count; i++) m.friendship[i] = 0.5f;
                friendBefore = m.friendship.ToArray();
                trustBefore = m.i_trust.ToArray();
            };
        });
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        f.Until = g => g.baseData.state == GameData.gs_Discussion;
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        f.Play(pick >= 0 ? new[] { pick } : Array.Empty<int>(), reload);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[Miro6Scenario.MiroId];
        var m = gd.chara[miro];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Equal(1, img.day);
        Assert.Equal(Miro6Scenario.Console, img.place);
        ushort own = img.sce_ind_flg[Slot];
        Assert.Equal(0x105, own & 0x107); // begun, finished, ended early; not completed
        Assert.Equal(0, own & 0x600);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_LoopOwned);
        Assert.Equal(0UL, img.sce_all_flg & GameData.saf_ClearTypeSecond);
        var ev = img.memEventList[Miro6Scenario.GalleryEvent];
        Assert.Equal(0x3u, ev.sceneList);
        Assert.Equal(0x7u, ev.childImg[0]);
        Assert.Equal("Ask Miro to stop / Go together", f.Offers[0]);
        // the opening by whether an early end played before
        var rs = Data.sp!.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioMiroText, 4, r, -1);
        Assert.Contains(lines, l => Row(firstRow).StartsWith(l[..Math.Min(12, l.Length)], StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => Row(8 - firstRow).StartsWith(l[..Math.Min(12, l.Length)], StringComparison.Ordinal));
        // her liking and inside trust toward every seat from 1 but her own fell within the draws' range; the player's stand
        int n = gd.chara.Count;
        Assert.Equal(15, n);
        for (int s = 0; s < n; s++)
        {
            if (s == 0 || s == miro)
            {
                Assert.Equal(friendBefore![s], m.friendship[s], 0.001f);
                Assert.Equal(trustBefore![s], m.i_trust[s], 0.001f);
                continue;
            }
            float k = 0.7f * gd.GetAbil(s, Setting.E_abil.ab_Charm, true) + 0.3f;
            float drop = friendBefore![s] - m.friendship[s];
            Assert.InRange(drop, least * k - 0.001f, Math.Min(most * k, 1.5f) + 0.001f);
            Assert.True(m.i_trust[s] <= trustBefore![s] + 0.001f, "trust toward " + s);
        }
        // it may open again in a later loop (not completed, see above; the short opening is the stage "again"), rarer now
        var sd = new GameData.scenarioData { id = Slot };
        Assert.Equal(8f, f.Scenario.GetRate(gd, ref sd));
    }

    /// <summary>However often Miro asks again, the phase's list of done actions stays at five at most.</summary>
    [Fact]
    public void The_prompt_keeps_the_list_of_done_actions_bounded()
    {
        using var f = new SceneFixture("Miro6Scenario");
        int longest = 0;
        f.Session.Play.Player = _ =>
        {
            // while she asks again: until an answer takes the player on to a long scene
            if ((f.Gd.actionFlg & Miro6Scenario.LongScene) == 0) longest = Math.Max(longest, f.Gd.actionsDid.Count);
        };
        f.Play(new[] { 4, -1, -1, -1, -1, -1, -1, 6, 9 }, reload: false);
        Assert.Equal(6, f.Ran.Count(a => a == 5));
        Assert.InRange(longest, 5, 5);
        Assert.Equal(GameData.gs_EndAtNight, f.Gd.baseData.state);
    }

    /// <summary>
    /// Each answer given by the keys alone (the list opened, the cursor moved down to the command, Enter) from the first
    /// morning to the night that ends the loop, along both long scenes; every line read for a placeholder left standing.
    /// </summary>
    [Theory]
    [InlineData(6, 9)]
    [InlineData(7, 10)]
    public void The_keys_alone_take_the_player_to_the_night_that_ends_the_loop(int scene, int reply)
    {
        using var f = new SceneFixture("Miro6Scenario");
        int sid = f.Stage.ScenarioId;
        var wanted = new Queue<int>(new[] { 4, scene, reply });
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        f.Press = gd =>
        {
            if (gd.baseData.state != GameData.gs_MorningScene || wanted.Count == 0) return null;
            int command = CommandPick.Find(gd, sid, wanted.Peek());
            if (command < 0) return null;
            // the speak key opens the window's command list; then the cursor goes down to the command
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window)
                return [];
            if (window.select == InterfaceScreen.Idle) return [Key.W];
            if (window.select != InterfaceScreen.CommandList) return [];
            wanted.Dequeue();
            return [.. Enumerable.Repeat(Key.DownArrow, command), Key.Enter];
        };
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Empty(wanted);
        Assert.Equal(new[] { 0, 1, 4, scene, 8, reply, 11 }, f.Ran);
        Assert.Equal(GameData.gs_EndAtNight, f.Gd.baseData.state);
        Assert.Equal(Ravud.end_PlayerFrozen, Ravud.CheckEnd());
        Assert.DoesNotContain(lines, l => l.Contains('{') || l.Contains('}'));
        Assert.Contains(lines, l => l.Contains(SceneKit.Name(0), StringComparison.Ordinal));
    }

    // stage, what changes -> whether the event may open
    [Theory]
    [InlineData("Miro6Scenario", "as staged", true)]
    [InlineData("Miro6Scenario:again", "as staged", true)]
    [InlineData("Miro6Scenario:loop65", "as staged", true)]
    [InlineData("Miro6Scenario:loop65", "loop 64", false)]
    [InlineData("Miro6Scenario", "loop 64", true)]
    [InlineData("Miro6Scenario", "no Nirel", false)]
    [InlineData("Miro6Scenario", "no Drethmoor", false)]
    [InlineData("Miro6Scenario", "no Miro", false)]
    [InlineData("Miro6Scenario", "day 2", false)]
    [InlineData("Miro6Scenario", "the loop owned", false)]
    [InlineData("Miro6Scenario", "completed", false)]
    [InlineData("Miro6Scenario", "events closed", false)]
    public void The_gate_holds(string stage, string change, bool opens)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        var img = gd.baseData;
        switch (change)
        {
            case "loop 64": img.loop = 64; break;
            case "no Nirel": gd.personFromId[Miro6Scenario.NirelId] = -1; break;
            case "no Drethmoor": gd.personFromId[Miro6Scenario.DrethId] = -1; break;
            case "no Miro": gd.personFromId[Miro6Scenario.MiroId] = -1; break;
            case "day 2": img.day = 2; break;
            case "the loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
            case "events closed": img.sce_all_flg &= ~GameData.saf_EventsOpen; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // stage -> the rate: four times as rare the first time, eight once begun
    [Theory]
    [InlineData("Miro6Scenario", 4f)]
    [InlineData("Miro6Scenario:again", 8f)]
    public void The_rate_doubles_once_begun(string stage, float rate)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        var sd = new GameData.scenarioData { id = Slot };
        Assert.Equal(rate, f.Scenario.GetRate(gd, ref sd));
    }
}
