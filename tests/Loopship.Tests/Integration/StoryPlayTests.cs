using Loopship.Content.Story;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The loops without a Kelmir played by keys alone through the real frames (stall watch): a new slot whose set-up
/// allows a loop without a Kelmir, set up by keys, taken over by the first story on its first morning and ended into
/// the next set-up; that set-up taken over by the full-cast loop (fifteen aboard, three Kelmir, the loop screen broken
/// up), whose four questions the keys answer through the message window's command list, ended into the ordinary
/// set-up; there the keys take the Kelmir down to none, and the next loop without a Kelmir plays the repeated scene
/// and ends into the set-up once more. No frame draws a placeholder.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StoryPlayTests
{
    /// <summary>Nine aboard with no Kelmir: an engineer, a doctor, a guardian angel and six of the crew.</summary>
    private static readonly int[] NineWithoutKelmir = { 0, 1, 1, 1, 0, 6, 0, 0, 0 };

    private const int First = 128, FullCast = 129, AllNotes = 130;

    // seed, the full-cast loop's answers by question -> the gallery scenes of its event left unseen
    [Theory]
    [InlineData(1, new[] { 4, 9, 12, 15 }, new[] { 6, 7 })]
    [InlineData(2, new[] { 6, 10, 13, 15 }, new int[0])]
    public void Loops_without_a_Kelmir_set_up_by_keys_play_the_first_story_the_full_cast_then_the_repeated_one(int seed,
        int[] answers, int[] unseen)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(NineWithoutKelmir, storyFlags: LoopRun.RolesOpen | GameData.saf_EventsOpen | GameData.saf_NoKelmirOpen);
        ushort loop = s.Gd.baseData.loop;
        var audit = new DrawnTextAudit();
        var states = new List<int>();
        s.Play.Player = _ =>
        {
            audit.Look(s.Host.LastFrame, () => "state " + s.Gd.baseData.state);
            int st = s.Gd.baseData.state;
            if (states.Count == 0 || states[^1] != st) states.Add(st);
        };
        var img = s.Gd.baseData;
        // the full cast as its scene saw it: people, Kelmir, Miro's seat, the loop screen broken up
        (int People, int Kelmir, int Miro, bool Distorted) cast = default;
        var prev = s.Play.Player;
        s.Play.Player = f =>
        {
            prev?.Invoke(f);
            var gd = s.Gd;
            if (cast.People == 0 && gd.baseData.state == GameData.gs_MorningScene && (gd.baseData.sce_flg & GameData.sf_LoopDistorted) != 0)
                cast = (gd.baseData.totalNum, gd.chara.Take(gd.baseData.totalNum).Count(c => c.i_yaku == (int)Loopship.Core.Setting.Yakuwari.y_Ravud),
                    gd.personFromId[MainWithoutKafterScenario.Miro], true);
        };
        CommandKeys.Attach(s, gd => answers.Select(a => ((int, int)?)(FullCast, a)).FirstOrDefault(c => CommandPick.Find(gd, FullCast, c!.Value.Item2) >= 0));
        bool SetUpStands() => img.state == GameData.gs_MakeLoop && s.App.m_scriptParser!.scriptQueue.Count == 0
                              && s.App.m_frontBuffer.TryGetValue(100, out var scr) && scr?.GetType().Name == "MakeLoopScreen";

        Assert.True(s.Play.RunUntil(() => (img.sce_all_flg & GameData.saf_MainFirstDone) != 0 && SetUpStands(), 60000),
            "the first story: " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        Assert.Equal(0x7, img.sce_ind_flg[128] & 0x7);
        Assert.Equal(loop, img.loop);
        Assert.Contains(GameData.gs_MorningScene, states);

        // the set-up after it was the full cast's, its questions answered by the keys; the set-up standing is ordinary
        Assert.Equal(0x6, img.sce_ind_flg[FullCast] & 0x6);
        Assert.Equal((15, 3, 1, true), cast);
        uint seen = 0x7FFF;
        foreach (int u in unseen) seen &= ~(1u << u);
        Assert.Equal(seen, img.memEventList[MainWithoutKafterScenario.GalleryEvent].sceneList);
        Assert.Equal(0UL, img.sce_flg);
        Assert.Equal((15, 3), ((int)img.totalNum, (int)img.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Ravud]));

        // the set-up screen keeps the full cast's counts: the keys walk to the Kelmir row and take them down to none
        TakeKelmirToNone(s);
        s.Play.TapEvery = 20;
        states.Clear();
        Assert.True(s.Play.RunUntil(() => (img.sce_ind_flg[120] & 0x1) != 0 && SetUpStands(), 60000),
            "the repeated story: " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        Assert.Contains(GameData.gs_MorningScene, states);
        Assert.Equal(0x7, img.sce_ind_flg[128] & 0x7);
        Assert.Equal(loop, img.loop);
        Assert.True(audit.Count == 0, audit.Report());
        // the story's autosave holds the set-up of day 1 (read last: a load fills the store the game plays in)
        var saved = s.FreshManager();
        Assert.True(saved.LoadSlot(0, SaveDataManager.AutoFileName));
        Assert.Equal((GameData.gs_MakeLoop, (byte)1), (saved.m_gameData.baseData.state, saved.m_gameData.baseData.day));
        Assert.NotEqual(0UL, saved.m_gameData.baseData.sce_all_flg & GameData.saf_MainFirstDone);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_final_loop_set_up_by_keys_plays_its_story_and_the_ending_to_the_title_and_Continue_reaches_the_set_up(int seed)
    {
        // the staff roll's credits scroll for 42 seconds with nothing else moving: the watch's own limit
        using var s = new GameSession(seed, stallLimit: Loopship.Game.Scenario.StallWatch.DefaultLimit);
        s.BeginLoop(NineWithoutKelmir, storyFlags: LoopRun.RolesOpen | GameData.saf_EventsOpen | GameData.saf_NoKelmirOpen
                                                   | GameData.saf_MainFirstDone | GameData.saf_KelmMaxDone);
        var img = s.Gd.baseData;
        // the two full-cast loops of the story played: the set-up is an ordinary one
        img.sce_ind_flg[129] |= 0x2;
        img.sce_ind_flg[130] |= 0x2;
        var audit = new DrawnTextAudit();
        var states = new List<int>();
        var days = new SortedSet<int>();
        s.Play.Player = _ =>
        {
            audit.Look(s.Host.LastFrame, () => "state " + s.Gd.baseData.state);
            int st = img.state;
            if (states.Count == 0 || states[^1] != st) states.Add(st);
            if (st == GameData.gs_MorningScene) days.Add(img.day);
        };
        Assert.True(s.Play.RunUntil(() => Thanked(s), 60000),
            "the final loop: " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        Assert.Equal(0x1, img.sce_ind_flg[138] & 0x1);
        Assert.Equal(0, img.sce_ind_flg[120] & 0x1);
        Assert.Contains(GameData.gs_Morning, states);
        Assert.Equal(new[] { 0 }, days);
        Assert.Equal(0x6UL, s.Gd.actionFlg & 0x6UL);

        // the staff roll, the ending and the title; the keys' taps take Continue into the saved set-up
        var front = s.App.m_frontBuffer;
        bool TitleStands() => front.TryGetValue(0, out var t) && t?.GetType().Name == "TitleScreen"
                              && s.App.m_scriptParser!.scriptQueue.Count == 0;
        Assert.True(s.Play.RunUntil(TitleStands, 30000), "the ending: " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        Assert.NotEqual(0UL, img.sce_all_flg & MainWithoutKlastScenario.EndingBit);
        Assert.True(s.Gd.pf_clearNormal);
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_MakeLoop && s.App.m_scriptParser!.scriptQueue.Count == 0
                                          && front.TryGetValue(100, out var scr) && scr?.GetType().Name == "MakeLoopScreen", 6000),
            "Continue: " + s.Play.Watch.Dump());
        var back = s.Gd.baseData;
        Assert.Equal(1, back.day);
        Assert.NotEqual(0UL, back.sce_all_flg & MainWithoutKlastScenario.EndingBit);
        Assert.Equal(0x5, back.sce_ind_flg[138] & 0x7);
    }

    /// <summary>Miro's thank-you, the last words of the farewell, stands on layer 0.</summary>
    private static bool Thanked(GameSession s) =>
        s.App.m_scriptParser!.m_sb.TryGetValue(0, out var l0) && l0 is not null
        && l0.m_textAreaMap.TryGetValue(MainWithoutKlastScenario.ThanksArea, out var area) && area.strList.Count > 0;

    /// <summary>
    /// On the set-up screen standing, the keys walk to the Kelmir row and take its count down to none (answering any
    /// notice over the screen first); the taps are off while they do.
    /// </summary>
    private static void TakeKelmirToNone(GameSession s)
    {
        var setUp = (Loopship.Screens.LoopRoom.MakeLoopScreen)s.App.m_frontBuffer[100]!;
        s.Play.TapEvery = 0;
        for (int k = 0; k < 200 && (setUp.selectTgt != 1 || setUp.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Ravud] > 0); k++)
        {
            var key = s.App.m_frontBuffer.ContainsKey(50400) ? Loopship.Core.Platform.Key.Enter
                : setUp.selectTgt != 1 ? Loopship.Core.Platform.Key.DownArrow : Loopship.Core.Platform.Key.LeftArrow;
            s.Host.Input.Enqueue(Loopship.Core.Platform.InputEvent.KeyDown(key));
            s.Host.Input.Enqueue(Loopship.Core.Platform.InputEvent.KeyUp(key));
            s.Play.Run(6);
        }
        Assert.Equal(0, setUp.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Ravud]);
    }

    /// <summary>
    /// The main road by keys from a slot that knows every special note of the crew: its loop without a Kelmir is taken
    /// over by the first story; the next set-up by the full-cast loop after it (answered by the keys), the one after by
    /// the full-cast loop of all notes, whose pictures the keys read through; then an ordinary set-up stands, whose
    /// Kelmir the keys take down to none: that loop is the last without a Kelmir, its morning taken over for the party
    /// and Miro's farewell, then the staff roll, the ending recorded and the title, whose Continue reaches the set-up.
    /// </summary>
    [Fact]
    public void The_main_road_by_keys_from_the_first_story_to_the_ending_and_Continue()
    {
        // the staff roll's credits scroll for 42 seconds with nothing else moving: the watch's own limit
        using var s = new GameSession(3, stallLimit: Loopship.Game.Scenario.StallWatch.DefaultLimit);
        s.BeginLoop(NineWithoutKelmir, storyFlags: LoopRun.RolesOpen | GameData.saf_EventsOpen | GameData.saf_NoKelmirOpen);
        Loopship.Game.Scenario.SceneStage.KnowEveryNote(s.Gd);
        var img = s.Gd.baseData;
        var audit = new DrawnTextAudit();
        var order = new List<int>();
        s.Play.Player = _ =>
        {
            audit.Look(s.Host.LastFrame, () => "state " + s.Gd.baseData.state);
            foreach (var sd in s.Gd.sceOn)
                if (sd.id is First or FullCast or AllNotes && (order.Count == 0 || order[^1] != sd.id)) order.Add(sd.id);
        };
        CommandKeys.Attach(s, gd => new[] { 5, 10, 12, 15 }.Select(a => ((int, int)?)(FullCast, a)).FirstOrDefault(c => CommandPick.Find(gd, FullCast, c!.Value.Item2) >= 0));
        bool SetUpStands() => img.state == GameData.gs_MakeLoop && s.App.m_scriptParser!.scriptQueue.Count == 0
                              && s.App.m_frontBuffer.TryGetValue(100, out var scr) && scr?.GetType().Name == "MakeLoopScreen";
        Assert.True(s.Play.RunUntil(() => (img.sce_ind_flg[AllNotes] & 0x2) != 0 && SetUpStands(), 80000), s.Play.Watch.Dump());
        Assert.Equal(new[] { First, FullCast, AllNotes }, order);
        Assert.Equal(0x7, img.sce_ind_flg[First] & 0x7);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_MainFirstDone);
        Assert.Equal((0x6, 0x6), (img.sce_ind_flg[FullCast] & 0x6, img.sce_ind_flg[AllNotes] & 0x6));
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_KelmMaxDone);
        Assert.Equal(0x1FFFu, img.memEventList[MainKelmMaxScenario.GalleryEvent].sceneList);

        // the keys take that set-up's Kelmir down to none: the final loop's morning is taken over a last time and its
        // party and farewell play to Miro's thank-you
        TakeKelmirToNone(s);
        s.Play.TapEvery = 20;
        var days = new SortedSet<int>();
        var inner = s.Play.Player;
        s.Play.Player = f =>
        {
            inner?.Invoke(f);
            if (img.state == GameData.gs_MorningScene) days.Add(img.day);
        };
        Assert.True(s.Play.RunUntil(() => Thanked(s), 60000), "the final loop: " + s.Play.Watch.Dump());
        Assert.Equal(0x1, img.sce_ind_flg[138] & 0x1);
        Assert.Equal(0, img.sce_ind_flg[120] & 0x1);
        Assert.Equal(new[] { 0 }, days);
        Assert.Equal(0, img.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Ravud]);

        // the staff roll, the ending and the title; the keys' taps take Continue into the saved set-up
        var front = s.App.m_frontBuffer;
        bool TitleStands() => front.TryGetValue(0, out var t) && t?.GetType().Name == "TitleScreen"
                              && s.App.m_scriptParser!.scriptQueue.Count == 0;
        Assert.True(s.Play.RunUntil(TitleStands, 30000), "the ending: " + s.Play.Watch.Dump());
        Assert.NotEqual(0UL, img.sce_all_flg & MainWithoutKlastScenario.EndingBit);
        Assert.True(s.Gd.pf_clearNormal);
        // the load puts a new save image in the store
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_MakeLoop && s.Gd.baseData.day == 1
                                          && s.App.m_scriptParser!.scriptQueue.Count == 0
                                          && front.TryGetValue(100, out var scr) && scr?.GetType().Name == "MakeLoopScreen", 6000),
            "Continue: " + s.Play.Watch.Dump());
        Assert.NotEqual(0UL, s.Gd.baseData.sce_all_flg & MainWithoutKlastScenario.EndingBit);
        Assert.True(audit.Count == 0, audit.Report());
    }
}
