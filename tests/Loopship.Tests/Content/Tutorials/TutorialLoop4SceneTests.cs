using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The fourth loop played through the scene fixture, straight and reloaded at its saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop4SceneTests
{
    private static GameData.scenarioData Record(SceneFixture f) => f.Gd.sceOn.Single(r => r.id == f.Stage.ScenarioId);

    /// <summary>Every scene and picture the run unlocked in the gallery stands in the configuration's gallery table.</summary>
    private static void GalleryKnowsEveryEntry(GameData gd)
    {
        var table = Data.sp!.m_rs!.m_config!.m_eventData;
        var list = gd.baseData.memEventList;
        for (int e = 0; e < list.Length; e++)
            for (int sc = 0; sc < list[e].childImg.Length; sc++)
                for (int c = 0; c < 16; c++)
                {
                    if ((list[e].childImg[sc] & (1u << c)) == 0) continue;
                    Assert.True(e < table.Count && sc < table[e].scenes.Count, $"gallery scene ({e}, {sc}) is not in the table");
                    // A scene of a character's figure counts its faces; the others their pictures.
                    var scene = table[e].scenes[sc];
                    if (scene.type != Loopship.Config.memSceneType.memSceneType_Chara)
                        Assert.True(c < scene.images.Count, $"gallery picture ({e}, {sc}, {c}) is not in the table");
                }
    }

    // the player's picks at Drethmoor's greeting -> the actions that ran, the one who spoke action 4, Drethmoor's trust change
    public static TheoryData<int[], int[], bool, float> Morning => new()
    {
        { new int[0], new[] { 0, 1, 2, 4, 5, 6 }, false, -0.2f },
        { new int[0], new[] { 0, 1, 2, 4, 5, 6 }, true, -0.2f },
        { new[] { 3 }, new[] { 0, 1, 2, 3, 5, 6 }, false, 0.2f },
        { new[] { 4 }, new[] { 0, 1, 2, 4, 5, 6 }, true, -0.2f },
    };

    [Theory]
    [MemberData(nameof(Morning))]
    public void The_morning_casts_the_engineer_beside_the_guardian_and_drethmoor_weighs_the_answer(int[] picks, int[] ran,
        bool reload, float trust)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario));
        float before = float.NaN;
        int frame = 0, dialogFrame = -1, flagFrame = -1;
        var typed = new HashSet<string>();
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (float.IsNaN(before) && g.baseData.state == GameData.gs_MorningScene)
                before = g.chara[g.personFromId[TutorialLoop4Scenario.DrethmoorId]].i_trust[0];
            frame++;
            if (dialogFrame < 0 && f.Session.App.m_frontBuffer.TryGetValue(SceneKit.DialogLayer, out var d) && d is not null)
                dialogFrame = frame;
            if (flagFrame < 0 && (g.baseData.sce_all_flg & GameData.saf_GuardianIntroduced) != 0) flagFrame = frame;
            if (f.Session.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
                && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area)) typed.Add(string.Concat(area.strList));
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
        // The cast and its forced roles; the two Kelmir among Miro, Vesa, Iko and Dovan; the claimant one of them.
        Assert.Equal(TutorialLoop4Scenario.Cast, gd.chara.Select(c => (int)c.id).ToArray());
        int Role(int id) => gd.chara[gd.personFromId[id]].i_yaku;
        Assert.Equal((int)Y.y_Uranai, gd.chara[0].i_yaku);
        Assert.Equal((int)Y.y_Kari, Role(TutorialLoop4Scenario.FennaId));
        Assert.Equal((int)Y.y_Murabito, Role(TutorialLoop4Scenario.DrethmoorId));
        var kelmir = gd.chara.Where(c => c.i_yaku == (int)Y.y_Ravud).Select(c => (int)c.id).OrderBy(i => i).ToArray();
        Assert.Equal(2, kelmir.Length);
        Assert.All(kelmir, id => Assert.Contains(id, new[] { 1, 2, 3, 11 }));
        var rec = Record(f);
        Assert.Equal(gd.personFromId[TutorialLoop4Scenario.FennaId], rec.mainP);
        Assert.Equal((int)Y.y_Ravud, gd.chara[rec.targetP].i_yaku);
        // Drethmoor's trust moves by the answer; the guardian angel is introduced once her dialog stands.
        var dreth = gd.chara[gd.personFromId[TutorialLoop4Scenario.DrethmoorId]];
        Assert.Equal(before + trust, dreth.i_trust[0], 2);
        Assert.True(dialogFrame > 0 && flagFrame >= dialogFrame, $"dialog at frame {dialogFrame}, flag at {flagFrame}");
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_GuardianIntroduced);
        // At the console Iko answers Miro, unless she is the one who will claim: then Dovan does.
        var rm = Data.sp!.m_rs!;
        bool ikoClaims = rec.targetP == gd.personFromId[TutorialLoop4Scenario.IkoId];
        Assert.Contains(rm.GetScenarioTutorialText(4, ikoClaims ? 22 : 21, -1), typed);
        Assert.DoesNotContain(rm.GetScenarioTutorialText(4, ikoClaims ? 21 : 22, -1), typed);
        GalleryKnowsEveryEntry(gd);
        int speaker = f.RanBy.Single(r => r.Action is 3 or 4).Seat;
        Assert.Equal(picks.Length > 0 ? 0 : gd.personFromId[TutorialLoop4Scenario.DrethmoorId], speaker);
    }

    // the player calls for the engineer or not -> the claim is the Kelmir's either way, countered by the player
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_false_claim_is_countered_at_once_and_both_are_logged(bool playerCalls, bool dovanClaims)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + (dovanClaims ? ":claim-dovan" : ":claim"));
        f.Until = g => (g.sceOn.FirstOrDefault(r => r.id == f.Stage.ScenarioId).flg & TutorialLoop4Scenario.Claimed) != 0
                       && g.seState == GameData.ScenarioState.ss_wait;
        var typed = new HashSet<string>();
        float hate = float.NaN;
        bool countered = false;
        int sid = f.Stage.ScenarioId;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (float.IsNaN(hate)) hate = g.chara[0].hate;
            if (f.WindowText() is { } t) typed.Add(t);
            // The player's counter-claim is written into the claim's own entry of the phase.
            foreach (var a in g.actionsDid)
                if (a.id == 7 && (uint)a.scenarioNum < (uint)g.sceOn.Count && g.sceOn[a.scenarioNum].id == sid && (a.tuizuiP & 1) != 0)
                    countered = true;
        };
        f.Play(playerCalls ? new[] { 7 } : new int[0], reload: false);
        var gd = f.Gd;
        var rm = Data.sp!.m_rs!;
        Assert.True(countered, "the claim's entry never held the player's counter-claim");
        Assert.True(gd.chara[0].hate > hate, "the player's hate did not rise");
        Assert.Equal(playerCalls, typed.Contains(rm.GetScenarioTutorialText(4, 25, -1)));
        var rec = Record(f);
        int claimant = rec.targetP;
        Assert.Equal(gd.personFromId[dovanClaims ? 3 : 2], claimant);
        Assert.Equal(new[] { 7, 8 }, f.Ran.Where(a => a is 7 or 8));
        Assert.Equal(0, f.RanBy.First(r => r.Action == 8).Seat);
        // Both publicly the engineer; everyone else publicly not.
        Assert.Equal((int)Y.y_Uranai, gd.chara[claimant].p_yaku);
        Assert.Equal((int)Y.y_Uranai, gd.chara[0].p_yaku);
        for (int i = 0; i < gd.chara.Count; i++)
        {
            bool claims = i == claimant || i == 0;
            Assert.Equal(!claims, Loopship.Game.Rules.Ravud.CheckNotY((int)Y.y_Uranai, i, gd.knowTable));
            if (claims) Assert.True(Loopship.Game.Rules.Ravud.CheckNotY((int)Y.y_Kari, i, gd.knowTable), "seat " + i + " still a guardian publicly");
        }
        // The claim's and the counter-claim's entries in the public log, each the claimer's bubble with the role.
        var log = gd.nissiList.Where(n => n.sid == f.Stage.ScenarioId).Select(n => (n.aid, n.talkerP & 0x0F, n.mainP)).ToArray();
        Assert.Equal(new[] { (7, claimant, 1), (8, 0, 1) }, log.Select(l => ((int)l.aid, (int)l.Item2, (int)l.mainP)));
        // The counter-claim settled with the claim: the two fall out publicly, the true engineer distrusts the claimant.
        Assert.Equal(0f, gd.chara[0].p_trust[claimant], 3);
        Assert.Equal(0f, gd.chara[claimant].p_trust[0], 3);
    }

    // the player character's sex, the player's picks -> the actions of the corridor, Fenna's love change
    public static TheoryData<byte, int[], int[], float, bool> Night1 => new()
    {
        { 0, new int[0], new[] { 9, 10, 11, 13, 15, 17 }, -0.025f, false },
        { 0, new[] { 12, 16 }, new[] { 9, 10, 11, 12, 15, 16, 17 }, 0.05f, true },
        { 1, new int[0], new[] { 9, 10, 14, 15, 17 }, 0f, false },
        { 1, new[] { 16 }, new[] { 9, 10, 14, 15, 16, 17 }, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Night1))]
    public void The_first_night_is_fennas_corridor_by_sex_and_returns_to_free_time_once(byte sex, int[] picks, int[] ran,
        float love, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":night1");
        byte was = Data.Chara[0].sex;
        try
        {
            float before = float.NaN;
            f.Session.Play.Player = _ =>
            {
                var g = f.Gd;
                Data.Chara[0].sex = sex;
                if (float.IsNaN(before) && g.baseData.state == GameData.gs_FreeTimeScene)
                    before = g.chara[g.personFromId[TutorialLoop4Scenario.FennaId]].love[0];
            };
            // Until the scene has handed the night back to the free time.
            f.Until = g => f.Ran.Contains(17) && g.baseData.state == GameData.gs_FreeTime;
            f.Play(picks, reload);
            var gd = f.Gd;
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_FreeTime, gd.baseData.state);
            Assert.Equal(0, gd.baseData.phase);
            int fenna = gd.personFromId[TutorialLoop4Scenario.FennaId];
            Assert.Equal(love, gd.chara[fenna].love[0] - before, 3);
            var rec = Record(f);
            Assert.NotEqual(0, rec.flg & TutorialLoop4Scenario.NightSceneTaken);
            Assert.Equal(0, rec.flg & ScenarioContents.sof_StateOwner);
            Assert.NotEqual(0u, gd.baseData.memEventList[5].childImg[2]);
            GalleryKnowsEveryEntry(gd);
        }
        finally { Data.Chara[0].sex = was; }
    }

    // the stage, reloaded at the second morning's save? -> the actions of day 2 that ran
    [Theory]
    [InlineData("day2", new[] { 18, 19 }, false)]
    [InlineData("day2", new[] { 18, 19 }, true)]
    [InlineData("day2-attack", new int[0], false)]
    [InlineData("day2-attack", new int[0], true)]
    public void A_quiet_night_is_explained_and_fenna_questioned_but_not_after_an_attack(string variant, int[] ran, bool reload = false)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":" + variant);
        bool reachedVote = false;
        f.Until = g =>
        {
            reachedVote = g.baseData.state > GameData.gs_Revote;
            return reachedVote || (g.sceOn.FirstOrDefault(r => r.id == f.Stage.ScenarioId).flg & TutorialLoop4Scenario.Questioned) != 0;
        };
        f.Play(new int[0], reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran.Where(a => a is 18 or 19));
        var rec = Record(f);
        Assert.Equal(ran.Length > 0, (rec.flg & TutorialLoop4Scenario.Questioned) != 0);
        Assert.Equal(ran.Length > 0, (gd.baseData.sce_all_flg & GameData.saf_GuardianIntroduced) != 0);
    }

    // the stage, the player's pick at the visit -> the actions of the night, Fenna's love change
    [Theory]
    [InlineData("night2", new int[0], new[] { 20, 21 }, 0f, false)]
    [InlineData("night2", new[] { 22 }, new[] { 20, 21, 22 }, 0.1f, true)]
    [InlineData("night2", new[] { 23 }, new[] { 20, 21, 23 }, 0.2f, false)]
    public void Fenna_waits_in_room_four_on_the_second_night_and_the_visit_ends_at_the_scan(string variant, int[] picks,
        int[] ran, float love, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":" + variant);
        float before = float.NaN;
        bool marked = false;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            int fenna = g.personFromId[TutorialLoop4Scenario.FennaId];
            if (float.IsNaN(before) && g.baseData.state == GameData.gs_FreeTime) before = g.chara[fenna].love[0];
            if (g.placeUsed[TutorialLoop4Scenario.FennasRoom] == fenna + 0x80) marked = true;
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.True(marked, "Fenna waited in room 4 as an event");
        Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
        int f4 = gd.personFromId[TutorialLoop4Scenario.FennaId];
        Assert.Equal(love, gd.chara[f4].love[0] - before, 3);
        Assert.Equal(0, Record(f).flg & TutorialLoop4Scenario.VisitPlaying);
        GalleryKnowsEveryEntry(gd);
    }

    [Fact]
    public void A_frozen_fenna_waits_nowhere_on_the_second_night()
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":night2-frozen");
        f.Until = g => g.baseData.state == GameData.gs_FreeTime && SceneStage.MapWaits(g);
        f.Play(new int[0], reload: false);
        Assert.DoesNotContain(20, f.Ran);
        Assert.Equal(255, f.Gd.placeUsed[TutorialLoop4Scenario.FennasRoom]);
    }

    // the stage -> the narration of who comes down the corridor, and who speaks to Fenna there
    [Theory]
    [InlineData("night1", 42, 44)]
    [InlineData("night1-no-dovan", 43, 45)]
    public void Dovan_comes_by_in_the_corridor_while_awake_else_iko(string variant, int narration, int passer)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":" + variant);
        byte was = Data.Chara[0].sex;
        var typed = new HashSet<string>();
        try
        {
            f.Session.Play.Player = _ =>
            {
                Data.Chara[0].sex = 0;
                if (f.Session.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
                    && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area)) typed.Add(string.Concat(area.strList));
            };
            f.Until = g => f.Ran.Contains(17) && g.baseData.state == GameData.gs_FreeTime;
            f.Play(new int[0], reload: false);
        }
        finally { Data.Chara[0].sex = was; }
        var rm = Data.sp!.m_rs!;
        Assert.Contains(rm.GetScenarioTutorialText(4, narration, -1), typed);
        Assert.Contains(rm.GetScenarioTutorialText(4, passer, -1), typed);
        Assert.DoesNotContain(rm.GetScenarioTutorialText(4, narration == 42 ? 43 : 42, -1), typed);
    }

    // the stage (who sleeps since day 1), reloaded at the second morning's save? -> rows the quiet morning and the
    // question to Fenna speak, rows they do not
    [Theory]
    [InlineData("day2", new[] { 72, 74, 77, 80, 83, 88 }, new[] { 73, 84 }, false)]
    [InlineData("day2-no-dreth", new[] { 73, 74, 77, 80, 83, 88 }, new[] { 72, 84 }, false)]
    [InlineData("day2-no-vesa", new[] { 72, 75, 77, 80, 83, 88, 92, 96, 98 }, new[] { 74, 81 }, true)]
    [InlineData("day2-no-iko", new[] { 72, 74, 78, 80, 84, 88, 94, 95, 97, 98 }, new[] { 73, 77, 83, 92, 96 }, false)]
    [InlineData("day2-no-dovan", new[] { 72, 74, 77, 81, 83, 88 }, new[] { 75, 78, 80 }, true)]
    [InlineData("day2-no-miro", new[] { 72, 74, 77, 80, 83, 89, 92, 95, 96 }, new[] { 88, 98 }, false)]
    public void The_quiet_morning_takes_its_second_speakers_only_for_those_out(string variant, int[] spoken, int[] silent,
        bool reload = false)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":" + variant);
        var typed = new HashSet<string>();
        f.Session.Play.Player = _ =>
        {
            if (f.Session.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
                && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area)) typed.Add(string.Concat(area.strList));
        };
        int sid = f.Stage.ScenarioId;
        f.Until = g => (g.sceOn.FirstOrDefault(r => r.id == sid).flg & TutorialLoop4Scenario.Questioned) != 0
                       || g.baseData.state > GameData.gs_Revote;
        f.Play(new int[0], reload);
        Assert.Equal(new[] { 18, 19 }, f.Ran.Where(a => a is 18 or 19));
        var rm = Data.sp!.m_rs!;
        foreach (int r in spoken) Assert.Contains(rm.GetScenarioTutorialText(4, r, -1), typed);
        foreach (int r in silent) Assert.DoesNotContain(rm.GetScenarioTutorialText(4, r, -1), typed);
    }

    // the stage -> the rows of the player's question, the rows not spoken (Iko closes it, or Drethmoor with her out)
    [Theory]
    [InlineData("day2", new[] { 93, 95, 96 }, new[] { 92, 94, 97 })]
    [InlineData("day2-no-iko", new[] { 93, 95, 97 }, new[] { 92, 94, 96 })]
    public void The_player_may_put_the_question_to_fenna_and_iko_closes_it(string variant, int[] spoken, int[] silent)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":" + variant);
        var typed = new HashSet<string>();
        f.Session.Play.Player = _ =>
        {
            if (f.Session.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
                && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area)) typed.Add(string.Concat(area.strList));
        };
        int sid = f.Stage.ScenarioId;
        f.Choose = g => Enumerable.Range(0, CommandPick.Count(g)).Any(c => CommandPick.TryCandidate(g, c, out var cand)
            && (uint)cand.scenarioNum < (uint)g.sceOn.Count && g.sceOn[cand.scenarioNum].id == sid && cand.id == 19) ? 19 : -1;
        f.Until = g => (g.sceOn.FirstOrDefault(r => r.id == sid).flg & TutorialLoop4Scenario.Questioned) != 0
                       || g.baseData.state > GameData.gs_Revote;
        f.Play(new int[0], reload: false);
        Assert.Equal(0, f.RanBy.Single(r => r.Action == 19).Seat);
        var rm = Data.sp!.m_rs!;
        foreach (int r in spoken) Assert.Contains(rm.GetScenarioTutorialText(4, r, -1), typed);
        foreach (int r in silent) Assert.DoesNotContain(rm.GetScenarioTutorialText(4, r, -1), typed);
    }

    /// <summary>
    /// The first seed from the fixture's on whose cast the claimant is Iko (or, with <paramref name="iko"/> false, is
    /// not): the run stops once the loop is cast. Fails when none of forty seeds gives it.
    /// </summary>
    private static int SeedWhereIkoClaims(bool iko)
    {
        for (int seed = SceneFixture.Seed; seed < SceneFixture.Seed + 40; seed++)
        {
            using var f = new SceneFixture(nameof(TutorialLoop4Scenario), seed: seed);
            int sid = f.Stage.ScenarioId;
            f.Until = g => g.baseData.state == GameData.gs_Morning && g.sceOn.Any(r => r.id == sid && (r.flg & 0x800) != 0);
            f.Play(new int[0], reload: false);
            var rec = Record(f);
            if ((rec.targetP == f.Gd.personFromId[TutorialLoop4Scenario.IkoId]) == iko) return seed;
        }
        throw new InvalidOperationException("no seed of forty casts " + (iko ? "Iko" : "another Kelmir") + " as the claimant");
    }

    // the claimant is Iko?, reloaded at the first morning's save? -> the console's fourth line (Iko's, or Dovan's for her)
    [Theory]
    [InlineData(false, false, 21)]
    [InlineData(true, true, 22)]
    [InlineData(true, false, 22)]
    public void At_the_console_iko_stands_up_while_the_flash_fades_and_answers_miro_unless_she_will_claim(bool ikoClaims,
        bool reload, int row)
    {
        int seed = SeedWhereIkoClaims(ikoClaims);
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario), seed: seed);
        var typed = new HashSet<string>();
        bool underFlash = false, flashSeen = false;
        (float FennaFriend, float FennaFriendClaimant, float DrethTrust, float DrethFriend)? dealt = null;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (dealt is null && g.baseData.state == GameData.gs_Morning && g.chara.Count == 7)
            {
                var fenna = g.chara[g.personFromId[TutorialLoop4Scenario.FennaId]];
                var dreth = g.chara[g.personFromId[TutorialLoop4Scenario.DrethmoorId]];
                int c = Record(f).targetP;
                dealt = (fenna.friendship[0], fenna.friendship[c], dreth.i_trust[0], dreth.friendship[0]);
            }
            if (f.WindowText() is { } t) typed.Add(t);
            if (!f.Ran.Contains(6)) return;
            var front = f.Session.App.m_frontBuffer;
            bool flash = front.TryGetValue(SceneKit.PlaceCover, out var cover) && cover is not null;
            flashSeen |= flash;
            if (flash && front.TryGetValue(SceneKit.Portraits, out var chara) && chara is not null
                && chara.m_spriteMap.TryGetValue(TutorialLoop4Scenario.IkoId * 100u, out var iko) && iko.GetVisible())
                underFlash = true;
        };
        // the flash fades out unskipped, so that what stands beneath it is seen whatever frame a tap would land on
        f.HoldTaps = _ => f.Ran.Contains(6) && Data.sp!.m_sb.ContainsKey(SceneKit.PlaceCover);
        f.Play(new int[0], reload);
        var gd = f.Gd;
        Assert.Equal(ikoClaims, Record(f).targetP == gd.personFromId[TutorialLoop4Scenario.IkoId]);
        // After the deal: Fenna's friendship raised toward the player and lowered toward the claimant (at least 0.6 and
        // 0.3, from starts at most one apart); Drethmoor's trust and friendship set outright.
        Assert.NotNull(dealt);
        var d = dealt!.Value;
        Assert.Equal((0.65f, 0.5f), (MathF.Round(d.DrethTrust, 2), MathF.Round(d.DrethFriend, 2)));
        Assert.True(d.FennaFriend > d.FennaFriendClaimant, "Fenna after the deal: " + d);
        Assert.True(flashSeen, "the console's white flash was not drawn");
        Assert.True(underFlash, "Iko's portrait came up only after the flash had gone");
        var rm = Data.sp!.m_rs!;
        Assert.Contains(rm.GetScenarioTutorialText(4, row, -1), typed);
        Assert.DoesNotContain(rm.GetScenarioTutorialText(4, row == 21 ? 22 : 21, -1), typed);
    }

    // reloaded at the first morning's save -> the claim played on from the cast morning, countered and logged
    [Fact]
    public void The_claim_after_a_reload_of_the_first_morning_is_countered_and_logged_once_each()
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":day1");
        int sid = f.Stage.ScenarioId;
        f.Until = g => (g.sceOn.FirstOrDefault(r => r.id == sid).flg & TutorialLoop4Scenario.Claimed) != 0
                       && g.seState == GameData.ScenarioState.ss_wait;
        f.Play(new int[0], reload: true);
        var gd = f.Gd;
        int claimant = Record(f).targetP;
        Assert.Equal((int)Y.y_Ravud, gd.chara[claimant].i_yaku);
        Assert.Equal(new[] { 7, 8 }, f.Ran.Where(a => a is 7 or 8));
        Assert.Equal(((int)Y.y_Uranai, (int)Y.y_Uranai), (gd.chara[claimant].p_yaku, gd.chara[0].p_yaku));
        var log = gd.nissiList.Where(n => n.sid == sid).Select(n => ((int)n.aid, n.talkerP & 0x0F, (int)n.mainP)).ToArray();
        Assert.Equal(new[] { (7, claimant, 1), (8, 0, 1) }, log);
        Assert.Equal(0f, gd.chara[0].p_trust[claimant], 3);
    }

    // the player character's sex -> the commands the visit offers (rows of their labels)
    [Theory]
    [InlineData((byte)0, new[] { 106, 110 })]
    [InlineData((byte)1, new[] { 106 })]
    public void The_visit_opens_on_her_figure_after_its_load_without_a_close_up_and_offers_the_answers_by_sex(byte sex, int[] labels)
    {
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":night2");
        byte was = Data.Chara[0].sex;
        var rm = Data.sp!.m_rs!;
        var audio = f.Session.Host.Audio;
        string door = "effect " + rm.m_config!.m_soundPathMap["se_jidoudoa"] + " ";
        int logFrom = -1;
        bool? loadedAtDoor = null, closeUp = false;
        var centre = Screen.Placement(new System.Numerics.Vector4(120f, 40f, 720f, 405f));
        try
        {
            f.Session.Play.Player = _ =>
            {
                Data.Chara[0].sex = sex;
                if (!f.Ran.Contains(21)) return;
                if (logFrom < 0) logFrom = audio.Log.Count;
                if (loadedAtDoor is null && audio.Log.Skip(logFrom).Any(l => l.StartsWith(door, StringComparison.Ordinal)))
                    loadedAtDoor = rm.m_textureMap.ContainsKey(TutorialLoop4Scenario.FennaFigure);
                if (f.Ran.Count(a => a is 22 or 23) == 0 && Data.sp!.m_sb.TryGetValue(0, out var back) && back.m_clipNew == centre)
                    closeUp = true;
            };
            f.Play(new int[0], reload: false);
        }
        finally { Data.Chara[0].sex = was; }
        Assert.Equal(new[] { 20, 21 }, f.Ran);
        Assert.True(loadedAtDoor, "the door sounded before her figure had loaded (or not at all)");
        Assert.False(closeUp, "the visit jumped to the close-up");
        string offered = string.Join(" / ", labels.Select(r => rm.GetScenarioTutorialText(4, r, -1)));
        Assert.Equal(offered, f.Offers.Last());
    }

    // reloaded at the night's save? -> the first night ends with nobody attacked (the Kelmir may go only for the player,
    // whom Fenna alone guards), and the second morning explains it
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_night_is_quiet_and_the_second_morning_explains_it(bool reload)
    {
        // After the corridor the player rests at once: the map's decision into the night's choices.
        using var f = new SceneFixture(nameof(TutorialLoop4Scenario) + ":night1", stage => stage.Moves[GameData.gs_FreeTime] = gd =>
        {
            if (!SceneStage.MapWaits(gd)) return false;
            Data.sp!.RemoveScreen(100);
            gd.forward = gd.forwardNext = true;
            gd.SetState(GameData.gs_SelectEngineer);
            return true;
        });
        f.Until = g => f.Ran.Contains(18);
        f.Play(new int[0], reload, 20000);
        var gd = f.Gd;
        Assert.Equal(2, gd.baseData.day);
        Assert.True(gd.deadNum <= 0, "attacked in the first night: " + gd.deadNum);
        Assert.All(gd.chara, c => Assert.Equal(0, c.doa));
        // The corridor played once: the night's later free time did not bring the scene back.
        Assert.Single(f.Ran, 9);
        Assert.Single(f.Ran, 10);
        Assert.Contains(18, f.Ran);
    }
}
