/*
 * Checks the event at two depths: some tests play a stage of SceneFixture through to a stopping
 * point, others build the state and call a single action's SelectUser, DoIt or DoAfter on it.
 * Where window texts matter, Lines installs an observer in f.Until, Play then drives the scene,
 * and the assertions read f.Ran, the texts seen and the resulting GameData. A test with its own
 * stopping rule or samples wraps that observer, so the wrapping has to come after Lines and before
 * Play. Expected window texts are looked up by row number in the loaded text table, which lives in
 * the global Data.sp.
 */
using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Calder;

/// <summary>
/// Calder's third event played through the scene fixture: the flash and Calder's admission on the first morning (the
/// long and the short form, each answer), and the vote that sends Miro or Calder to cold sleep, straight and reloaded
/// at the save points.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder3ScenarioTests
{
    /// <summary>
    /// The one number identifies the event in several places: it indexes sce_ind_flg, and it is
    /// matched against id in sceOn and sid in nissiList.
    /// </summary>
    private const int Slot = Calder3Scenario.Slot;

    /// <summary>
    /// Data.sp and its m_rs are null-forgiven, not checked, so a fixture must have set them up
    /// before this is called.
    /// </summary>
    private static string Row(int row) => Data.sp!.m_rs!.GetText(Data.sp.m_rs.scenarioCalderText, 2, row, -1);

    /// <summary>
    /// Matches on the start of a row, because placeholders are filled in before a text reaches the
    /// window. A row passed here needs some text ahead of its first {0} or line break: an empty
    /// prefix is contained in any string and would match whatever was seen.
    /// </summary>
    private static bool Shown(List<string> seen, int row)
    {
        // Cuts at the first {0}, then at a backslash followed by n, then at a real newline. A row
        // holding "Wait, {0}, listen" is searched for as "Wait, ".
        string want = Row(row).Split("{0}")[0].Split("\\n")[0].Split('\n')[0];
        // The window text can carry line breaks inside the searched phrase, so they are taken out
        // before comparing.
        return seen.Exists(t => t.Replace("\n", "", StringComparison.Ordinal).Contains(want, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the list while it is still empty; it fills as Play evaluates f.Until. Call it before
    /// Play, and before adding another condition, since it overwrites whatever f.Until held.
    /// </summary>
    private static List<string> Lines(SceneFixture f)
    {
        var seen = new List<string>();
        f.Until = _ =>
        {
            // Only a repeat of the latest entry is dropped, so a text that comes back after
            // another one is recorded again and the list keeps the order of showing.
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            // Returning false makes this a pure observer: it never asks the fixture to stop.
            return false;
        };
        return seen;
    }

    // what changes -> whether the event may open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("loop 39", false)]
    [InlineData("day 2", false)]
    [InlineData("one Kelmir", false)]
    [InlineData("Calder human", false)]
    [InlineData("the player an adherent", false)]
    [InlineData("the player a Kelmir", false)]
    [InlineData("the player the bug", true)]
    [InlineData("Miro an adherent", false)]
    [InlineData("Miro the bug", true)]
    [InlineData("no first note", false)]
    [InlineData("no Kelmir morning", false)]
    [InlineData("the bug's story not played", false)]
    [InlineData("completed", false)]
    [InlineData("the loop owned", false)]
    [InlineData("an event running", false)]
    [InlineData("no Miro", false)]
    public void The_gate_holds(string change, bool opens)
    {
        using var f = new SceneFixture("Calder3Scenario");
        var gd = f.Build();
        var img = gd.baseData;
        // Positions in chara are looked up from the fixed ids 9 and 11, and before the switch,
        // because the "no Miro" case overwrites the mapping with -1.
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        // Each case changes one thing in a state that otherwise lets the event open. "as staged"
        // has no case and leaves the state alone; a new row whose text matches no case would do
        // the same without any error.
        switch (change)
        {
            case "loop 39": img.loop = 39; break;
            case "day 2": img.day = 2; break;
            case "one Kelmir": img.yakuNum[(int)Y.y_Ravud] = 1; break;
            case "Calder human": gd.chara[calder].i_yaku = (int)Y.y_Murabito; break;
            case "the player an adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "the player a Kelmir": gd.chara[0].i_yaku = (int)Y.y_Ravud; break;
            case "the player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            case "Miro an adherent": gd.chara[miro].i_yaku = (int)Y.y_Kyojin; break;
            case "Miro the bug": gd.chara[miro].i_yaku = (int)Y.y_Fox; break;
            case "no first note": gd.chara[calder].allFlg &= ~0x2UL; break;
            case "no Kelmir morning": img.sce_all_flg &= ~GameData.saf_LuNetKelmirMorning; break;
            case "the bug's story not played": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            // The same bit 0x2 is what the vote tests read as the event's completion.
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
            case "the loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "no Miro": gd.personFromId[11] = -1; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the player's answer (-1 going on), reloaded -> the actions that ran, Miro's love change, the gallery image
    [Theory]
    [InlineData(-1, false, new[] { 0, 1, 6 }, 0f)]
    [InlineData(-1, true, new[] { 0, 1, 6 }, 0f)]
    [InlineData(3, false, new[] { 0, 1, 3 }, 0.05f)]
    [InlineData(4, true, new[] { 0, 1, 4 }, 0.15f)]
    [InlineData(5, false, new[] { 0, 1, 5 }, -0.1f)]
    public void The_long_opening_shows_the_roles_and_the_answer_moves_miro(int pick, bool reload, int[] ran, float love)
    {
        float loveBefore = 0f, friendBefore = 0f, calderToMe = 0f;
        using var f = new SceneFixture("Calder3Scenario", s =>
        {
            // The stage's own Prepare is kept and run first, so the values set below win over the
            // ones it stages.
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                int m = g.personFromId[11], c = g.personFromId[9];
                // Starting at 0.3 leaves room in both directions: the answers are expected to end
                // at 0.3, 0.35, 0.45 or 0.2.
                g.chara[m].love[0] = 0.3f;
                g.chara[m].friendship[0] = -0.5f;
                loveBefore = 0.3f;
                // Read through GetFriend, not taken as -0.5, so that the later comparison sets two
                // results of the same method against each other.
                friendBefore = g.GetFriend(m, 0);
                calderToMe = g.GetFriend(c, 0);
            };
        });
        var seen = Lines(f);
        // A pick is the id of the answering action. With no pick the scene goes on by itself and
        // action 6 runs where 3, 4 or 5 would have.
        f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        // Compares order as well as content: pick 3 must give exactly 0, 1, 3.
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Equal("Vote for Calder / I trust you, Miro / She has reasons", f.Offers[0]);
        // Fails on a second entry for the slot as well as on a missing one, so the event must be
        // open exactly once.
        var sd = Assert.Single(gd.sceOn, s => s.id == Slot);
        Assert.Equal(calder, sd.mainP);
        Assert.Equal(miro, sd.targetP);
        // both learned each other's role, then Calder's
        Assert.Equal((Y)gd.chara[miro].i_yaku, gd.chara[0].knowledge[miro]);
        Assert.Equal((Y)gd.chara[0].i_yaku, gd.chara[miro].knowledge[0]);
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[calder]);
        Assert.Equal(Y.y_Ravud, gd.chara[miro].knowledge[calder]);
        Assert.True(gd.GetFriend(calder, 0) < calderToMe, "Calder's friendship toward the player fell");
        Assert.True(gd.GetFriend(miro, calder) < 0f, "Miro turned on Calder");
        Assert.Equal(loveBefore + love, gd.chara[miro].love[0], 0.001f);
        // For answer 5 the second half of the condition is true by itself, so Miro's friendship is
        // left unchecked there; the other answers must raise it.
        Assert.True(gd.GetFriend(miro, 0) > friendBefore || pick == 5, "Miro's friendship rose");
        // seen, logged, the gallery's first images
        Assert.Equal(Calder3Scenario.sif_OpeningSeen, img.sce_ind_flg[Slot] & Calder3Scenario.sif_OpeningSeen);
        // The low four bits of talkerP hold the person's position; the mask drops whatever else is
        // stored above them.
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 1 && (n.talkerP & 0xF) == miro);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 1 && (n.talkerP & 0xF) == calder);
        Assert.NotEqual(0u, img.memEventList[40].childImg[0] & 0x1u);
        // These rows belong to the opening itself and are expected whichever answer is given. The
        // four checks after them tie one row to each way of answering, so a wrong branch fails
        // both on its missing row and on the extra one.
        foreach (int r in new[] { 4, 8, 11, 17, 22, 25, 26 }) Assert.True(Shown(seen, r), "opening row " + r);
        Assert.Equal(pick == 3, Shown(seen, 36));
        Assert.Equal(pick == 4, Shown(seen, 41));
        Assert.Equal(pick == 5, Shown(seen, 45));
        Assert.Equal(pick < 0, Shown(seen, 49));
        // A brace left in a shown text means a name was not filled in.
        Assert.DoesNotContain(seen, t => t.Contains("{0}", StringComparison.Ordinal) || t.Contains("{1}", StringComparison.Ordinal));
        // the morning's gains went to the others alone, Calder pins the two while open
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_DiscussionMusic);
        Assert.Equal(4, gd.chara[calder].scenarioFlg & 4);
        // peopleFlg entries are masks with one bit per position in chara. The player stands at
        // position 0, hence the plain 1; Miro's bit is 1 shifted by his position.
        Assert.NotEqual(0, gd.peopleFlg[10] & 1);
        Assert.NotEqual(0, gd.peopleFlg[10] & (1 << miro));
        Assert.True(gd.GetInsideTrust(miro, 0, false) >= 0.75f);
    }

    // the stage, the player's answer (-1 going on), reloaded -> the offers, the actions that ran, Miro's love change
    [Theory]
    [InlineData("Calder3Scenario:short", -1, false, "Let's stop her", new[] { 0, 2 }, 0f)]
    [InlineData("Calder3Scenario:short", 7, true, "Let's stop her", new[] { 0, 2, 7 }, 0.025f)]
    [InlineData("Calder3Scenario:short-voted", 8, false, "Let's stop her / Don't go under", new[] { 0, 2, 8 }, 0f)]
    [InlineData("Calder3Scenario:short-voted", 8, true, "Let's stop her / Don't go under", new[] { 0, 2, 8 }, 0f)]
    [InlineData("Calder3Scenario:short-voted", -1, true, "Let's stop her / Don't go under", new[] { 0, 2 }, 0f)]
    public void The_short_opening_offers_its_answers_and_goes_back_to_the_console(string stage, int pick, bool reload,
        string offers, int[] ran, float love)
    {
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                g.chara[g.personFromId[11]].love[0] = 0.3f;
            };
        });
        var seen = Lines(f);
        bool pictureBetween = false;
        int calderLine = -1;
        // Lines has just set f.Until, so its observer is picked up here and called from the
        // replacement below; without that call the list would stay empty.
        var until = f.Until!;
        f.Until = g =>
        {
            // Runs first so that the text now in the window is already in the list when the checks
            // below look at it.
            until(g);
            // the picture stands in Miro's place from the memory's second text line to its third
            if (Data.sp!.m_sb.TryGetValue(Loopship.Game.Scenario.SceneKit.Portraits, out var layer)
                && layer.m_spriteMap.TryGetValue(10000, out var pic) && pic.m_visible && Shown(seen, 56)) pictureBetween = true;
            // Keeps the number of texts seen at the first moment the player knows Calder's role,
            // and is not updated after that. It stays -1 if the role never comes out, which fails
            // the check of at least 1 below.
            if (calderLine < 0 && g.chara[0].knowledge[g.personFromId[9]] == Y.y_Ravud) calderLine = seen.Count;
            return false;
        };
        f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
        var gd = f.Gd;
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        // Action 2 stands where the long opening has 1, and the answers are 7 and 8 here.
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
        Assert.Equal(offers, f.Offers[0]);
        Assert.Equal(0.3f + love, gd.chara[miro].love[0], 0.001f);
        Assert.Equal((Y)gd.chara[miro].i_yaku, gd.chara[0].knowledge[miro]);
        Assert.Equal(Y.y_Ravud, gd.chara[miro].knowledge[calder]);
        // Calder's role comes out after Miro's first line
        Assert.True(Shown(seen, 30) && calderLine >= 1, "Calder revealed after line 30");
        Assert.True(Shown(seen, 32));
        Assert.False(Shown(seen, 8), "the long opening's lines");
        Assert.Equal(pick == 8, Shown(seen, 57));
        Assert.Equal(pick == 8, pictureBetween);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 2 && (n.talkerP & 0xF) == miro);
        Assert.NotEqual(0u, gd.baseData.memEventList[12].childImg[2] & (1u << 7));
        // Bit 0 of this image mask goes with answer 8 alone, unlike the image checked just above,
        // which is expected for each way of playing.
        Assert.Equal(pick == 8, (gd.baseData.memEventList[40].childImg[2] & 1u) != 0);
    }

    // the stage, the player's two answers (-1 going on), reloaded -> the actions that ran
    [Theory]
    [InlineData("Calder3Scenario:vote-calder", -1, -1, false, new[] { 12, 13, 14, 17, 18, 21, 22 })]
    [InlineData("Calder3Scenario:vote-calder", 15, 19, true, new[] { 12, 13, 14, 15, 18, 19, 22 })]
    [InlineData("Calder3Scenario:vote-calder", 16, 20, false, new[] { 12, 13, 14, 16, 18, 20, 22 })]
    [InlineData("Calder3Scenario:vote-calder", 15, 20, true, new[] { 12, 13, 14, 15, 18, 20, 22 })]
    [InlineData("Calder3Scenario:vote-calder", 15, -1, false, new[] { 12, 13, 14, 15, 18, 21, 22 })]
    [InlineData("Calder3Scenario:vote-calder", 16, 19, false, new[] { 12, 13, 14, 16, 18, 19, 22 })]
    [InlineData("Calder3Scenario:vote-calder", -1, 19, true, new[] { 12, 13, 14, 17, 18, 19, 22 })]
    [InlineData("Calder3Scenario:vote-both", -1, -1, false, new[] { 11, 12, 13, 14, 17, 18, 21, 22 })]
    [InlineData("Calder3Scenario:vote-player", -1, 20, false, new[] { 12, 13, 14, 17, 18, 20, 22 })]
    [InlineData("Calder3Scenario:vote-player", 16, -1, true, new[] { 12, 13, 14, 16, 18, 21, 22 })]
    public void Calder_voted_out_sleeps_after_the_talk_and_leaves_her_third_note(string stage, int first, int second,
        bool reload, int[] ran)
    {
        uint expBefore = 0;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // Taken after the stage's own preparation, so the 400 checked later is counted
                // from the staged amount.
                expBefore = g.baseData.gainExp;
            };
        });
        var seen = Lines(f);
        // -1 goes on at its offer
        f.Play(new[] { first, second }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        // The stage name decides who sleeps besides Calder: "vote-both" adds Miro, "vote-player"
        // adds the player, and "vote-calder" adds nobody.
        bool both = stage.EndsWith("both", StringComparison.Ordinal), player = stage.EndsWith("player", StringComparison.Ordinal);
        // The fourth and sixth actions after the last words follow the two answers: 15, 16 or 17
        // for the first and 19, 20 or 21 for the second, where 17 and 21 stand for going on.
        // Answers 15 and 20 thus give 12, 13, 14, 15, 18, 20, 22. With Miro voted out too, his
        // action 11 comes before them.
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Night, img.state);
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[calder].doa);
        Assert.Equal(both, gd.chara[miro].doa == (int)Setting.Doa.doa_Shokei);
        Assert.Equal(player, gd.chara[0].doa == (int)Setting.Doa.doa_Shokei);
        Assert.Equal(0x8UL, gd.chara[calder].allFlg & 0x8UL);
        Assert.Equal(expBefore + 400, img.gainExp);
        Assert.Equal(0x2, img.sce_ind_flg[Slot] & 0x2);
        Assert.Equal(both, (img.sce_ind_flg[Slot] & Calder3Scenario.sif_MiroVoted) != 0);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 12 && n.tgtP == calder);
        foreach (int r in new[] { 70, 74, 75, 87, 102, 107, 115 }) Assert.True(Shown(seen, r), "row " + r);
        // Miro's memory in the corridor only when neither she nor the player went to sleep that day
        Assert.Equal(!both && !player, Shown(seen, 116));
        Assert.Equal(!both && !player, Shown(seen, 118));
        Assert.Equal(both, Shown(seen, 67));
        // Answers 15 and 20 and the two ways of going on are each tied to a row of text; 16 and 19
        // are told apart only by the list of actions above.
        Assert.Equal(first == 15, Shown(seen, 77));
        Assert.Equal(second == 20, Shown(seen, 94));
        Assert.Equal(first < 0, Shown(seen, 85));
        Assert.Equal(second < 0, Shown(seen, 98));
        // A null banner text is replaced by the expected one and passes, so this only rejects a
        // banner that is up with other words.
        Assert.Equal("A new special note about Calder has been added.", f.BannerText() ?? "A new special note about Calder has been added.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Miro_voted_out_ends_it_uncompleted(bool reload)
    {
        using var f = new SceneFixture("Calder3Scenario:vote-miro");
        var seen = Lines(f);
        // Taken after Lines, so that the observer keeps recording inside the stopping rule set
        // next.
        var until = f.Until!;
        // the night's selection closes it: the night plays on without it
        f.Until = g => until(g) || (g.baseData.state == GameData.gs_Night && !g.sceOn.Exists(s => s.id == Slot));
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[11];
        Assert.Equal(new[] { 11 }, f.Ran);
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[miro].doa);
        Assert.True(Shown(seen, 65) && Shown(seen, 66), "Miro's and Calder's last words");
        // Masking with both bits and comparing with one checks two things at once: Miro's vote is
        // marked and the completion bit 0x2 is clear.
        Assert.Equal(Calder3Scenario.sif_MiroVoted, img.sce_ind_flg[Slot] & (Calder3Scenario.sif_MiroVoted | 0x2));
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 11 && n.tgtP == miro);
    }

    /// <summary>What a loop played from the first morning to the night after a vote shows.</summary>
    private sealed record Loop(string Ran, int Day, int State, bool Music, bool Pinned, bool NoFalseClaim, bool Completed);

    // One loop from the first morning through its discussions and votes, straight and reloaded at the morning save: the
    // seed is one whose vote falls on Calder while Miro is awake, so the cold-sleep room and her sleep follow.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loop_from_the_first_morning_to_a_vote_on_calder(bool reload)
    {
        // Plays one seed and condenses it into a record, so the search below can judge a run after
        // its fixture has been disposed.
        Loop Run(int seed)
        {
            using var f = new SceneFixture("Calder3Scenario:across", seed: seed);
            int loop = -1;
            bool music = false, pinned = false, noClaim = false, discussed = false;
            f.Until = g =>
            {
                // Remembers the number of the loop the run starts in; a different number later
                // ends the run.
                if (loop < 0) loop = g.baseData.loop;
                bool open = g.sceOn.Exists(s => s.id == Slot);
                // Samples are taken only while the event is open and the discussion waits, so
                // moments between scenes do not count against it.
                if (open && g.baseData.state == GameData.gs_Discussion && g.seState == GameData.ScenarioState.ss_wait)
                {
                    int calder = g.personFromId[9], miro = g.personFromId[11];
                    var bgm = Data.sp!.m_soundManager!.m_bgm;
                    bool seventeen = bgm.Any(b => b.name == "bgm17" && b.bgmState != SoundManager.BgmState.k_BgmState_None);
                    // The first sample starts from true and later ones from the previous result,
                    // so one failing sample spoils the whole run: true, false, true ends as false.
                    // With no sample at all the value stays false, and the test cannot pass by
                    // never having looked.
                    music = (discussed ? music : true) && seventeen;
                    // Asks for both minimums in the player's row and for both bits in the mask.
                    // With Miro at position 3 the mask is 1 | 8 = 9, and having just one of the
                    // two bits is not enough.
                    pinned = (discussed ? pinned : true) && g.b_love_min[0][miro] >= 0.25f && g.b_trust_min[0][miro] >= 0.75f
                             && (g.peopleFlg[10] & (1 | (1 << miro))) == (1 | (1 << miro));
                    noClaim = (discussed ? noClaim : true) && (g.chara[calder].scenarioFlg & 4) != 0;
                    // Set last, because the three lines above use it to recognise the first
                    // sample.
                    discussed = true;
                }
                bool completed = (g.baseData.sce_ind_flg[Slot] & 0x2) != 0;
                // The && parts bind first, leaving four separate ways to stop: completed and night
                // reached, the event gone after more than two actions, another loop begun, or a
                // state at or beyond gs_EndAtMorning.
                return completed && g.baseData.state == GameData.gs_Night || f.Ran.Count > 2 && !open || g.baseData.loop != loop
                       || g.baseData.state >= GameData.gs_EndAtMorning;
            };
            f.Play(Array.Empty<int>(), reload, maxFrames: 40000);
            var gd = f.Gd;
            return new Loop(string.Join(",", f.Ran), gd.baseData.day, gd.baseData.state, music, pinned, noClaim,
                (gd.baseData.sce_ind_flg[Slot] & 0x2) != 0);
        }

        // A vote's outcome depends on the seed, so seeds are tried until one gives the wanted
        // course. The commas around 12 keep it from matching inside a longer number, and require
        // an action both before and after it.
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, Run, static r => r.Ran.Contains(",12,", StringComparison.Ordinal),
            "a vote on Calder");
        Assert.StartsWith("0,1,6,", r.Ran, StringComparison.Ordinal);
        // No answers are picked in this run, so the two offers go on through 17 and 21.
        Assert.EndsWith(",12,13,14,17,18,21,22", r.Ran, StringComparison.Ordinal);
        Assert.Equal(GameData.gs_Night, r.State);
        Assert.True(r.Music, "the discussion plays its own music while the event is open");
        Assert.True(r.Pinned, "Miro's regard held up, the two spared");
        Assert.True(r.NoFalseClaim, "Calder makes no false claim");
        Assert.True(r.Completed);
    }

    /// <summary>
    /// Builds the stage without playing it and hands the fixture over to the caller, who must
    /// dispose it. If the event is not open, FindIndex gives -1 and the indexer throws.
    /// </summary>
    private static (SceneFixture F, GameData Gd, GameData.scenarioData Sd) Open()
    {
        var f = new SceneFixture("Calder3Scenario:vote-calder");
        var gd = f.Build();
        return (f, gd, gd.sceOn[gd.sceOn.FindIndex(s => s.id == Slot)]);
    }

    /// <summary>
    /// Runs one action's selection on a freshly initialized actionData. The callers read a power of
    /// 0 or more as an offer and a negative one as none.
    /// </summary>
    private static GameData.actionData Ask(SceneFixture f, int action, ref GameData.scenarioData sd)
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[action].SelectUser(ref sd, ref ad);
        return ad;
    }

    // awake people -> whether Calder and Miro take the discussion's first turn to the vote
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(2, false)]
    public void Three_awake_take_the_discussion_to_the_vote(int awake, bool offered)
    {
        var (f, gd, sd) = Open();
        using var _ = f;
        gd.SetState(GameData.gs_Discussion);
        // Only the count is changed; nobody is put to sleep, so the result shows what the action
        // makes of the number itself.
        gd.aliveNum = awake;
        var ad = Ask(f, 9, ref sd);
        Assert.Equal(offered, ad.power >= 0f);
        if (offered) Assert.Equal((sd.mainP, sd.targetP, 1000f), (ad.mainP, ad.targetP, ad.power));
        // the table's own gate keeps it out of the revote and out of any phase but a first
        var a = f.Scenario.actions[9];
        // canPlayByState is a mask with one bit per state number, so the state is shifted into
        // place before the test.
        Assert.Equal(0UL, a.canPlayByState & (1UL << GameData.gs_Revote));
        Assert.Equal(ScenarioContents.af_First, a.canPlayByActionFlg);
    }

    // the talk the player began at a place -> whether that person answers with the event's line
    [Theory]
    [InlineData("Calder", true)]
    [InlineData("Miro", true)]
    [InlineData("another", false)]
    [InlineData("Calder, not in the talk's row", false)]
    [InlineData("no talk", false)]
    public void At_a_place_calder_or_miro_answers_the_players_talk(string who, bool offered)
    {
        var (f, gd, sd) = Open();
        using var _ = f;
        int calder = sd.mainP, miro = sd.targetP, other = gd.personFromId[1];
        // The prefix test lets "Calder, not in the talk's row" use Calder too, so that case
        // differs from the plain one only in the mask set below. "no talk" falls to the other
        // person.
        int m = who.StartsWith("Calder", StringComparison.Ordinal) ? calder : who == "Miro" ? miro : other;
        gd.SetState(GameData.gs_AtPlace);
        var talk = new GameData.actionData();
        talk.Initialize();
        talk.mainP = m;
        // Emptied so that the talk added below is the only one the action can find, and "no talk"
        // really leaves none.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        if (who != "no talk") gd.actionsDid.Add(talk);
        gd.peopleFlg[12] = who.Contains("not in", StringComparison.Ordinal) ? (ushort)0 : (ushort)(1 << m);
        var ad = Ask(f, 10, ref sd);
        Assert.Equal(offered, ad.power >= 0f);
        if (!offered) return;
        Assert.Equal((m, 0, 100f), (ad.mainP, ad.targetP, ad.power));
        // after the line: a little growth and event resource, capped at 1
        gd.chara[m].scenarioRes = 0.99f;
        float kelm = gd.chara[m].kelm;
        f.Scenario.actions[10].DoAfter(ref sd, ref ad);
        Assert.Equal(1f, gd.chara[m].scenarioRes);
        // Growth is required unless the value had already reached loopKelmMax, where there is no
        // room left.
        Assert.True(gd.chara[m].kelm > kelm || kelm >= Setting.loopKelmMax);
    }

    // who the vote sends to sleep -> the last words that take it (11 Miro's, 12 Calder's), Miro's partner
    [Theory]
    [InlineData("Miro", 11, -2)]
    [InlineData("Calder", 12, -1)]
    [InlineData("both", 11, -1)]
    [InlineData("another", -1, 0)]
    public void The_vote_hands_the_last_words_to_the_event(string chosen, int action, int target)
    {
        var (f, gd, sd) = Open();
        using var _ = f;
        int calder = sd.mainP, miro = sd.targetP, other = gd.personFromId[1];
        // Starts with nobody marked in this mask; the "both" case below marks Miro in it to let
        // Calder's words follow.
        gd.peopleFlg[6] = 0;
        gd.peopleFlg[1] = chosen switch
        {
            "Miro" => (ushort)(1 << miro),
            "Calder" => (ushort)(1 << calder),
            "both" => (ushort)((1 << miro) | (1 << calder)),
            _ => (ushort)(1 << other),
        };
        // Both actions are asked about the same untouched flags, so at most one may offer itself.
        // With both people chosen that is Miro's, and Calder's must hold back.
        var miros = Ask(f, 11, ref sd);
        var calders = Ask(f, 12, ref sd);
        Assert.Equal(action == 11, miros.power >= 0f);
        Assert.Equal(action == 12, calders.power >= 0f);
        // The -2 in the data is a marker of this test for Calder's position, which is not known
        // until the stage is built; -1 is compared as it stands.
        if (action == 11) Assert.Equal(target == -2 ? calder : -1, miros.targetP);
        // Calder's turn comes once Miro has had his
        if (chosen == "both")
        {
            gd.peopleFlg[6] = (ushort)(1 << miro);
            Assert.True(Ask(f, 12, ref sd).power >= 0f);
        }
    }

    // Closing clears the loop's running mark and the music (cleared, not toggled: closing twice leaves both clear), keeps
    // the loop owned.
    [Fact]
    public void Closing_clears_the_running_mark_and_the_music()
    {
        var (f, gd, sd) = Open();
        using var _ = f;
        var img = gd.baseData;
        // Makes sure the mark is set beforehand; otherwise finding it clear after closing would
        // prove nothing.
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        f.Scenario.Close(gd, ref sd);
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, img.sce_flg & (GameData.sf_EventRunning | GameData.sf_DiscussionMusic));
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_LoopOwned);
    }

    // the long opening seen -> the range of the morning's trust gain toward Calder of everyone but the player and Miro
    [Theory]
    [InlineData(false, 0.1f, 0.2f)]
    [InlineData(true, 0f, 0.075f)]
    public void The_morning_warms_the_others_to_calder(bool seen, float least, float most)
    {
        var (f, gd, sd) = Open();
        using var _ = f;
        int calder = sd.mainP, miro = sd.targetP;
        var img = gd.baseData;
        // Sets or clears this one bit and keeps the slot's others. The cast is needed because the
        // bit operations yield an int.
        img.sce_ind_flg[Slot] = (ushort)(seen ? img.sce_ind_flg[Slot] | Calder3Scenario.sif_OpeningSeen
            : img.sce_ind_flg[Slot] & ~Calder3Scenario.sif_OpeningSeen);
        int n = gd.chara.Count;
        var trust = new float[n];
        var friend = new float[n];
        // Everyone starts from the same numbers, so differences afterwards come from the action.
        // The friend array is left at its zeros, which match the friendship set here.
        for (int c = 0; c < n; c++)
        {
            gd.chara[c].i_trust[calder] = 0.3f;
            gd.chara[c].i_rate[calder] = 0.5f;
            gd.chara[c].friendship[calder] = 0f;
            trust[c] = 0.3f;
        }
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[0].DoIt(ref sd, ref ad);
        for (int c = 0; c < n; c++)
        {
            float dt = gd.chara[c].i_trust[calder] - trust[c], df = gd.chara[c].friendship[calder] - friend[c];
            // The player, Miro and Calder herself must not move at all, hence exact zeros instead
            // of a range.
            if (c == 0 || c == miro || c == calder)
            {
                Assert.Equal(0f, dt);
                Assert.Equal(0f, df);
                continue;
            }
            // The small margin absorbs float rounding: 0.3 plus a gain, minus 0.3, need not give
            // the gain back exactly.
            Assert.InRange(dt, least - 1e-5f, most + 1e-5f);
            Assert.True(df >= 0f, "friendship toward Calder does not fall");
        }
        Assert.True(gd.forwardNext);
    }

    // the sleeper's cooperation partner -> the loop's partner-lost mark and the links broken on both sides
    [Theory]
    [InlineData("the player", true)]
    [InlineData("another", false)]
    public void Calders_sleep_breaks_her_partnership(string partner, bool lost)
    {
        var (f, gd, sd) = Open();
        using var _ = f;
        int calder = sd.mainP, p = partner == "the player" ? 0 : gd.personFromId[1];
        // buf[7] is a mask of partners by position, and the link is written on both sides, as the
        // action is expected to clear both.
        gd.chara[calder].buf[7] = (ushort)(1 << p);
        gd.chara[p].buf[7] = (ushort)(1 << calder);
        // Cleared first, so that the mark found afterwards can only come from this call.
        gd.baseData.sce_flg &= ~GameData.sf_PartnerLost;
        var ad = new GameData.actionData();
        ad.Initialize();
        // DoAfter is called without SelectUser, so the id and the person who speaks are filled in
        // by hand.
        ad.id = 12;
        ad.mainP = calder;
        f.Scenario.actions[12].DoAfter(ref sd, ref ad);
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[calder].doa);
        // The mark depends on the player being the partner, while the two checks below expect the
        // links to be cut for either partner.
        Assert.Equal(lost, (gd.baseData.sce_flg & GameData.sf_PartnerLost) != 0);
        Assert.Equal(0, gd.chara[calder].buf[7]);
        Assert.Equal(0, gd.chara[p].buf[7]);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 12 && n.tgtP == calder);
    }
}
