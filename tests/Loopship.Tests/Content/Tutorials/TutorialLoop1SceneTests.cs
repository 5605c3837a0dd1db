using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The first loop played through the scene fixture from a new game's set-up, straight and reloaded at its saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop1SceneTests
{
    // the player's picks (action index, -1 going on) -> the actions of the first loop that ran on day 1, in order
    public static TheoryData<int[], int[], bool> Day1 => new()
    {
        { new int[0], new[] { 0, 1, 2, 5, 5, 6, 7, 8, 11, 12, 13, 14, 15, 16, 17 }, false },
        { new int[0], new[] { 0, 1, 2, 5, 5, 6, 7, 8, 11, 12, 13, 14, 15, 16, 17 }, true },
        { new[] { 3, 9 }, new[] { 0, 1, 2, 3, 7, 8, 9, 13, 14, 15, 16, 17 }, false },
        { new[] { 4, -1, 10 }, new[] { 0, 1, 2, 4, 7, 8, 11, 10, 13, 14, 15, 16, 17 }, true },
        { new[] { -1, 3, 10 }, new[] { 0, 1, 2, 5, 3, 7, 8, 10, 13, 14, 15, 16, 17 }, false },
    };

    [Theory]
    [MemberData(nameof(Day1))]
    public void Day_one_plays_its_chain_by_the_answers_and_dovan_sleeps(int[] picks, int[] ran, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Night, gd.baseData.state);
        int dovan = gd.personFromId[TutorialLoop1Scenario.DovanId];
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[dovan].doa);
        Assert.Equal(0, gd.baseData.shokeiList[dovan]);
        // The pins of day 1 stand, after a reload too: the player and Miro spared by the night, Miro trusted.
        int miro = gd.personFromId[TutorialLoop1Scenario.MiroId], iko = gd.personFromId[TutorialLoop1Scenario.IkoId];
        Assert.Equal((1 << 0) | (1 << miro), gd.peopleFlg[10]);
        Assert.Equal(0.75f, gd.b_trust_min[0][miro]);
        Assert.Equal(0.75f, gd.b_trust_min[0][iko]);
        Assert.Equal(0f, gd.b_trust_max[0][dovan]);
        Assert.Equal(-0.99f, gd.b_love_max[0][dovan]);
    }

    // picks at Iko's two questions -> the actions that ran, Iko's love toward the player after the night's scene
    public static TheoryData<int[], int[], float, bool> Night1 => new()
    {
        { new int[0], new[] { 18, 19, 22, 23, 26, 27, 28 }, 0f, false },
        { new int[0], new[] { 18, 19, 22, 23, 26, 27, 28 }, 0f, true },
        { new[] { 20, 24 }, new[] { 18, 19, 20, 23, 24, 27, 28 }, -0.05f, false },
        { new[] { 21, 25 }, new[] { 18, 19, 21, 23, 25, 27, 28 }, 0.05f, true },
        { new[] { 21, -1 }, new[] { 18, 19, 21, 23, 26, 27, 28 }, 0.025f, false },
    };

    [Theory]
    [MemberData(nameof(Night1))]
    public void The_first_night_is_ikos_visit_and_her_love_follows_the_answers(int[] picks, int[] ran, float love, bool reload)
    {
        float? before = null;
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":night1");
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (before is null && g.baseData.state == GameData.gs_FreeTimeScene)
                before = g.chara[g.personFromId[TutorialLoop1Scenario.IkoId]].love[0];
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
        int iko = gd.personFromId[TutorialLoop1Scenario.IkoId];
        // The answers count only once the scene is over, all together.
        Assert.Equal(love, gd.chara[iko].love[0] - before!.Value, 3);
        Assert.False(gd.madeData && Data.sp!.m_sb.ContainsKey(35), "the message picture is gone");
    }

    // language (0 Japanese, 1 English, 2 Chinese) x the picks at Iko's two questions (each answer and the silences)
    public static TheoryData<int, int[]> NightNames()
    {
        var data = new TheoryData<int, int[]>();
        foreach (int language in new[] { 0, 1, 2 })
            foreach (int[] picks in new[] { new int[0], new[] { 20, 24 }, new[] { 21, 25 } })
                data.Add(language, picks);
        return data;
    }

    [Theory]
    [MemberData(nameof(NightNames))]
    public void Every_line_of_the_first_night_given_the_players_name_says_it_as_typed(int language, int[] picks)
    {
        int was = Setting.language;
        try
        {
            using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":night1");
            Setting.language = language; // after the session read the options
            using var heard = new LinesHeard();
            var typed = f.RecordFaces();
            f.Play(picks, reload: false);
            string player = SceneKit.Name(0);
            Assert.False(string.IsNullOrEmpty(player));
            // Each line a step gives the player's name is typed with it, by its speaker: as many lines name the player
            // as steps give the name, Iko's among them with her portrait up.
            var given = heard.Filled.Where(l => l.Fill.Contains(0)).Select(l => l.Row).ToList();
            var naming = typed.Where(t => t.Text.Contains(player, StringComparison.Ordinal)).ToList();
            string said = string.Join(" | ", typed.Select(t => t.Text));
            Assert.True(given.Count >= 4, "the night gives the player's name to: " + string.Join(", ", given));
            Assert.True(given.Count == naming.Count, $"{given.Count} lines given the name ({string.Join(", ", given)}), {naming.Count} typed with it: {said}");
            int ikoSeat = f.Gd.personFromId[TutorialLoop1Scenario.IkoId];
            int ikoLines = heard.Lines.Where((l, i) => l.From == ikoSeat && heard.Filled[i].Fill.Contains(0)).Count();
            Assert.True(ikoLines >= 4, "Iko names the player in " + ikoLines + " lines");
            // (the ship's voice has no portrait: its lines are typed with Iko's standing too)
            Assert.True(naming.Count(t => t.Id == TutorialLoop1Scenario.IkoId) >= ikoLines, said);
        }
        finally
        {
            Setting.language = was;
        }
    }

    // the one the vote of day 2 chose -> the actions that ran, the gallery scenes of event 0 unlocked
    [Theory]
    [InlineData("iko", new[] { 34, 35, 36 }, 0b010)]
    [InlineData("miro", new[] { 37, 38, 39 }, 0b110)]
    public void Either_vote_of_day_two_ends_in_the_night_with_the_notebook_open(string chosen, int[] ran, int scenes)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":" + chosen);
        f.Play(new int[0], reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Night, img.state);
        Assert.Equal(GameData.saf_DataOpen, img.sce_all_flg & GameData.saf_DataOpen);
        Assert.Equal((uint)scenes, img.memEventList[0].sceneList & 0b110);
        int seat = gd.personFromId[chosen == "iko" ? TutorialLoop1Scenario.IkoId : TutorialLoop1Scenario.MiroId];
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[seat].doa);
        Assert.Equal(1, img.shokeiList[seat]);
        var rec = gd.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        Assert.Equal(chosen == "miro", (rec.flg & TutorialLoop1Scenario.MiroChosen) != 0);
    }

    // loaded just before the morning of day 2 -> the morning saves
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_second_morning_saves_unless_just_loaded_and_logs_the_day_and_the_nights_victim(bool loaded, bool saves)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":morning2");
        bool set = false, saved = false;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (!set && g.baseData.state == GameData.gs_Morning && g.sceOn.Count > 0)
            {
                set = true;
                g.loadFlg = loaded;
            }
            if (g.baseData.state == GameData.gs_Morning && f.Ran.Contains(29) && Data.sp!.m_sb.ContainsKey(60000)) saved = true;
        };
        f.Play(new int[0], reload: false);
        var gd = f.Gd;
        Assert.Equal(new[] { 29, 30, 31, 32 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
        Assert.Equal(saves, saved);
        Assert.False(gd.loadFlg);
        int sid = f.Stage.ScenarioId, vesa = gd.personFromId[TutorialLoop1Scenario.VesaId];
        var mine = gd.nissiList.Where(n => n.sid == sid).Select(n => ((int)n.aid, (int)n.kakushi, (int)n.talkerP, (int)n.mainP, (int)n.tgtP)).ToList();
        Assert.Equal(new[] { (29, 0, 255, 2, 15), (29, 3, 2, 255, vesa + 16) }, mine);
    }

    [Fact]
    public void The_second_discussion_hears_miro_accuse_the_kelmir_and_then_the_kelmir_accuse_miro_once_each()
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":day2");
        var accusations = new List<(int Speaker, int Target, float Lie, int Phase)>();
        var acc = f.Scenario.actions[33];
        var inner = acc.DoIt;
        acc.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            inner(ref sd, ref ad);
            accusations.Add((ad.mainP, ad.targetP, Data.gd.isLie, Data.gd.baseData.phase));
        };
        f.Play(new int[0], reload: false);
        var gd = f.Gd;
        int miro = gd.personFromId[TutorialLoop1Scenario.MiroId], iko = gd.personFromId[TutorialLoop1Scenario.IkoId];
        Assert.Equal(new[] { (miro, iko), (iko, miro) }, accusations.Select(a => (a.Speaker, a.Target)));
        Assert.True(accusations[1].Phase > accusations[0].Phase, "the second accusation comes in a later phase");
        // Only the hostile side's accusation of someone it trusts carries a lie weight.
        Assert.Equal(0f, accusations[0].Lie);
        Assert.True(gd.chara[iko].i_trust[miro] >= 0.65f);
        Assert.Equal(0.1f, accusations[1].Lie);
        // Both logged as statements of the suspicion variant (type 5), speaker and target with no claimed role.
        var logged = gd.nissiList.Where(n => n.sid == f.Stage.ScenarioId && n.aid == 33)
            .Select(n => ((int)n.kakushi, (int)n.talkerP, (int)n.tgtP)).ToList();
        Assert.Equal(new[] { (1, miro + 16 * 5, iko + 16 * 5), (1, iko + 16 * 5, miro + 16 * 5) }, logged);
    }
    // Day 2 keeps only the player in rows 10 and 11 and sets Miro and the Kelmir against each other, after a reload too.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Day_two_pins_only_the_player_and_caps_miro_and_the_kelmir_toward_each_other(bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":day2");
        var seen = new List<(int Row10, int Row11)>();
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (g.baseData.day == 2 && g.baseData.state == GameData.gs_Discussion) seen.Add((g.peopleFlg[10], g.peopleFlg[11]));
        };
        f.Play(new int[0], reload);
        var gd = f.Gd;
        Assert.Equal(2, gd.baseData.day);
        Assert.NotEmpty(seen);
        Assert.All(seen, r => Assert.Equal((1, 1), r));
        Assert.Equal((1, 1), (gd.peopleFlg[10], gd.peopleFlg[11]));
        int miro = gd.personFromId[TutorialLoop1Scenario.MiroId], iko = gd.personFromId[TutorialLoop1Scenario.IkoId];
        int dovan = gd.personFromId[TutorialLoop1Scenario.DovanId];
        Assert.Equal((-0.4f, 0.2f), (gd.b_love_max[miro][iko], gd.b_trust_max[miro][iko]));
        Assert.Equal((-0.4f, 0.2f), (gd.b_love_max[iko][miro], gd.b_trust_max[iko][miro]));
        // The player's own pins hold every day.
        Assert.Equal((0.25f, 0.75f), (gd.b_love_min[0][miro], gd.b_trust_min[0][miro]));
        Assert.Equal((0.25f, 0.75f), (gd.b_love_min[0][iko], gd.b_trust_min[0][iko]));
        Assert.Equal((-0.99f, 0f), (gd.b_love_max[0][dovan], gd.b_trust_max[0][dovan]));
    }

    // seed of the night's draws, reloaded at the night's save -> the first night takes Vesa, never the player or Miro
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_first_nights_attack_spares_the_player_and_miro(int seed, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":night1");
        f.Play(new int[0], reload);
        Util.SetRand(seed);
        Assert.True(f.Session.Play.RunUntil(() => f.Gd.baseData.day == 2 && f.Gd.baseData.state == GameData.gs_Morning, 20000),
            f.Session.Play.Watch.Dump());
        var gd = f.Gd;
        int miro = gd.personFromId[TutorialLoop1Scenario.MiroId], vesa = gd.personFromId[TutorialLoop1Scenario.VesaId];
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[0].doa);
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[miro].doa);
        Assert.Equal((int)Setting.Doa.doa_Kamare, gd.chara[vesa].doa);
        Assert.Equal(0, gd.baseData.deadList[vesa]); // taken on the first night (day index 0)
    }

    // stage, language (0 Japanese, 1 English, 2 Chinese) -> the lines of each dialog the desktop edition shows, in order
    // (day 2 plays on through Miro's end)
    [Theory]
    [InlineData("", 1, new[] { 3, 2, 2 })]
    [InlineData("", 0, new[] { 2, 2, 2 })]
    [InlineData("", 2, new[] { 2, 2, 2 })]
    [InlineData(":night1", 1, new[] { 2 })]
    [InlineData(":night1", 0, new[] { 3 })]
    [InlineData(":night1", 2, new[] { 3 })]
    [InlineData(":day2", 1, new[] { 2, 4, 3, 1, 4 })]
    [InlineData(":day2", 0, new[] { 2, 3, 3, 2, 3 })]
    [InlineData(":day2", 2, new[] { 2, 3, 3, 2, 3 })]
    public void The_help_dialogs_take_their_lines_and_text_by_language(string variant, int language, int[] lines)
    {
        int was = Setting.language;
        bool wasTouch = Setting.isPlatformMobile;
        try
        {
            using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + variant);
            Setting.language = language; // after the session read the options
            Setting.isPlatformMobile = false;
            var audit = new Loopship.Tests.Integration.DrawnTextAudit();
            var shown = f.RecordDialogs(audit);
            f.Play(new int[0], reload: false);
            Assert.True(audit.Count == 0, audit.Report());
            Assert.Equal(lines, shown.Select(s => s.Lines));
            // Each in the language chosen: the Japanese and Chinese rows are written in their own script.
            foreach (var (text, _) in shown)
            {
                Assert.False(string.IsNullOrWhiteSpace(text));
                Assert.Equal(language != 1, text.Any(c => c >= '\u3000'));
            }
        }
        finally
        {
            Setting.language = was;
            Setting.isPlatformMobile = wasTouch;
        }
    }

    // stage, reloaded? -> the rows of the desktop help dialogs it shows, in order, the bound keys' names filled in
    [Theory]
    [InlineData("", false, new[] { 443, 444, 444 })] // the key help comes with both plays of its action
    [InlineData(":night1", true, new[] { 445 })]
    [InlineData(":day2", false, new[] { 446, 447, 449 })]
    public void The_desktop_help_dialogs_show_their_rows_with_the_bound_keys(string variant, bool reload, int[] rows)
    {
        int was = Setting.language;
        bool wasTouch = Setting.isPlatformMobile;
        try
        {
            using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + variant);
            Setting.language = 1;
            Setting.isPlatformMobile = false;
            var shown = f.RecordDialogs().Select(d => d.Text);
            f.Play(new int[0], reload);
            var rs = Data.sp!.m_rs!;
            var keys = new Dictionary<int, int[]> { [443] = [0, 1], [444] = [1, 0], [445] = [6], [446] = [4, 5], [447] = [1, 0], [449] = [3] };
            var want = rows.Select(r => Util.FillPlaceholders(rs.GetScenarioTutorialText(TutorialLoop1Scenario.Sheet, r, -1),
                keys[r].Select(k => (string?)rs.GetButtonName(k)).ToArray()).Replace("\n", "")).ToList();
            Assert.All(want, w => Assert.DoesNotContain("{", w));
            Assert.Equal(want, shown.Where(t => want.Contains(t)));
        }
        finally
        {
            Setting.language = was;
            Setting.isPlatformMobile = wasTouch;
        }
    }

    // stage, reloaded? -> the rows of the help dialogs the touch edition shows, in order, and their lines (English):
    // the scripted finger answers them on their button and goes on through the message window
    [Theory]
    [InlineData("", false, new[] { 5, 16, 16 }, new[] { 3, 2, 2 })]
    [InlineData(":night1", true, new[] { 83 }, new[] { 2 })]
    [InlineData(":day2", false, new[] { 136, 146, 189 }, new[] { 2, 4, 3 })]
    [InlineData(":iko", true, new[] { 168 }, new[] { 3 })]
    public void The_touch_editions_help_dialogs_show_the_touch_rows_answered_by_taps(string variant, bool reload, int[] rows, int[] lines)
    {
        int was = Setting.language;
        try
        {
            using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + variant, edition: Loopship.Core.Platform.Edition.Touch);
            Setting.language = 1;
            Assert.True(Setting.isPlatformMobile);
            var audit = new Loopship.Tests.Integration.DrawnTextAudit();
            var shown = f.RecordDialogs(audit);
            f.Play(new int[0], reload);
            Assert.True(audit.Count == 0, audit.Report());
            var rs = Data.sp!.m_rs!;
            var want = rows.Select(r => rs.GetScenarioTutorialText(TutorialLoop1Scenario.Sheet, r, -1).Replace("\n", "")).ToList();
            Assert.All(want, w => Assert.False(string.IsNullOrWhiteSpace(w) || w.Contains('{')));
            Assert.Equal(want, shown.Where(s => want.Contains(s.Text)).Select(s => s.Text));
            Assert.Equal(lines, shown.Where(s => want.Contains(s.Text)).Select(s => s.Lines));
        }
        finally
        {
            Setting.language = was;
        }
    }
}
