using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The seventh loop through the scene fixture: the lobby morning, Pyrel's night and the accusation of day 2.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop7SceneTests
{
    private const string Class = nameof(TutorialLoop7Scenario);
    private const int Sid = 22;

    private static int Seat(GameData gd, int id) => TutorialFrame.SeatOf(gd, id);

    /// <summary>
    /// Stand-ins in the table of who is asleep: the one Pyrel singled out, the discussion held on day 3, and the one
    /// singled out already exposed as hostile (awake).
    /// </summary>
    private const int Accused = -2, DayThree = -3, Exposed = -4;

    // the player's picks at Wylo's words, reloaded at the morning's save? -> the actions that ran, the gallery scenes of
    // event 7, whether the lobby's second picture came up, and how Wylo's friendship toward the player moved
    [Theory]
    [InlineData(new[] { 3 }, false, new[] { 0, 1, 2, 3, 7, 8 }, 1u, false, 1)]
    [InlineData(new[] { 4 }, true, new[] { 0, 1, 2, 4, 7, 8 }, 1u, false, -1)]
    [InlineData(new int[0], false, new[] { 0, 1, 2, 5, 6, 7, 8 }, 3u, true, 0)]
    [InlineData(new[] { -1, 3 }, true, new[] { 0, 1, 2, 5, 3, 7, 8 }, 3u, true, 1)]
    public void Wylos_morning_follows_the_answer_and_moves_his_feelings(int[] picks, bool reload, int[] ran, uint gallery, bool overlay,
        int friendship)
    {
        using var f = new SceneFixture(Class);
        bool shown = false;
        float? before = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.baseData.state != GameData.gs_MorningScene) return;
            int wylo = Seat(gd, TutorialLoop7Scenario.WyloId);
            before ??= gd.chara[wylo].friendship[0];
            if (f.Session.App.m_frontBuffer.TryGetValue(0, out var pic) && pic is not null
                && pic.m_spriteMap.TryGetValue(10, out var s) && s.GetVisible()) shown = true;
        };
        f.Play(picks, reload);
        var g = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, g.baseData.state);
        Assert.Equal(gallery, g.baseData.memEventList[7].childImg[0]);
        Assert.Equal(overlay, shown);
        float moved = g.chara[Seat(g, TutorialLoop7Scenario.WyloId)].friendship[0] - before!.Value;
        Assert.True(friendship switch { 1 => moved > 0.3f, -1 => moved < -0.5f, _ => moved is < -0.1f and > -0.6f }, "moved " + moved);
        // Pyrel is reserved for the loop, both crew, and the record holds Pyrel and Wylo.
        var rec = g.sceOn.Single(r => r.id == Sid);
        int pyrel = Seat(g, TutorialLoop7Scenario.PyrelId);
        Assert.Equal((pyrel, Seat(g, TutorialLoop7Scenario.WyloId)), (rec.mainP, rec.targetP));
        Assert.Equal(1, g.chara[pyrel].scenarioFlg & 1);
        Assert.Equal(((int)Y.y_Murabito, (int)Y.y_Murabito), (g.chara[0].i_yaku, g.chara[pyrel].i_yaku));
    }

    // the stage (Dovan frozen by day 1's vote or nobody), the player's picks in the corridor, reloaded at the night's
    // save? -> the actions that ran, event 53's scenes
    [Theory]
    [InlineData(":night1", new[] { 11, 16 }, false, new[] { 9, 10, 11, 15, 16 }, 31u, 0.1f)]
    [InlineData(":night1", new int[0], true, new[] { 9, 10, 13, 14, 15 }, 29u, -0.3f)]
    [InlineData(":frozen", new[] { 12, -1 }, true, new[] { 9, 10, 12, 15 }, 141u, 0.1f)]
    [InlineData(":frozen", new[] { -1, 11 }, false, new[] { 9, 10, 13, 11, 15 }, 13u, 0f)]
    public void Pyrels_night_follows_the_answers_and_singles_out_the_lowest_awake_hostile(string variant, int[] picks, bool reload,
        int[] ran, uint gallery, float friendship)
    {
        using var f = new SceneFixture(Class + variant);
        float? before = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.baseData.state == GameData.gs_FreeTimeScene) before ??= gd.chara[Seat(gd, TutorialLoop7Scenario.PyrelId)].friendship[0];
        };
        f.Until = gd => f.Ran.Contains(15) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
        f.Play(picks, reload, 6000);
        var g = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(gallery, g.baseData.memEventList[53].childImg[0]);
        int hostile = Enumerable.Range(0, g.chara.Count).First(s => g.chara[s].i_yaku >= (int)Y.y_Kyojin && g.chara[s].doa == 0);
        var rec = g.sceOn.Single(r => r.id == Sid);
        Assert.Equal(hostile, rec.targetP);
        int pyrel = rec.mainP;
        var entry = g.nissiList.Single(n => n.sid == Sid && n.aid == 15);
        Assert.Equal((129, pyrel + 16 * g.chara[pyrel].p_yaku, 255, hostile), ((int)entry.kakushi, (int)entry.talkerP, (int)entry.mainP, (int)entry.tgtP));
        Assert.True(g.chara[pyrel].i_trust[hostile] <= 0.05f, "Pyrel still trusts the hostile: " + g.chara[pyrel].i_trust[hostile]);
        // Pyrel's friendship toward the player moved by the answers, at least this far this way (0: the gain and the
        // loss of a silence then an answer about cancel out).
        float moved = g.chara[pyrel].friendship[0] - before!.Value;
        Assert.True(friendship > 0 ? moved >= friendship : friendship < 0 ? moved <= friendship : Math.Abs(moved) < 0.2f, "moved " + moved);
    }

    // who is asleep on day 2 (character ids) -> the one who answers Pyrel's accusation (-1: no accusation)
    [Theory]
    [InlineData(new int[0], TutorialLoop7Scenario.MiroId)]
    [InlineData(new[] { TutorialLoop7Scenario.MiroId }, TutorialLoop7Scenario.DovanId)]
    [InlineData(new[] { TutorialLoop7Scenario.MiroId, TutorialLoop7Scenario.DovanId }, TutorialLoop7Scenario.DrethmoorId)]
    [InlineData(new[] { TutorialLoop7Scenario.MiroId, TutorialLoop7Scenario.DovanId, TutorialLoop7Scenario.DrethmoorId }, -1)]
    [InlineData(new[] { TutorialLoop7Scenario.PyrelId }, -1)]
    [InlineData(new[] { Accused }, -1)]
    [InlineData(new[] { DayThree }, -1)]
    [InlineData(new[] { Exposed }, -1)]
    public void Pyrel_accuses_the_singled_out_once_on_day_two_and_the_first_awake_answers(int[] asleep, int answers)
    {
        using var f = new SceneFixture(Class + ":day2", stage =>
        {
            if (asleep.Contains(DayThree)) stage.Day = 3;
        });
        MessageLog.ClearLog();
        bool slept = false;
        // Everyone's friendship toward the accused when the accusation is made and once it has settled.
        float[]? before = null, after = null;
        int acted = 0;
        // Pyrel's claimed role as the accusation's entry is logged (the day's discussion may bring a claim of his later).
        int? claimAtLog = null;
        float[] TowardAccused(GameData gd)
        {
            int a = gd.sceOn.Single(r => r.id == Sid).targetP;
            return gd.chara.Select(c => c.friendship[a]).ToArray();
        }
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (claimAtLog is null && gd.nissiList.Any(n => n.sid == Sid && n.aid == 17))
                claimAtLog = gd.chara[gd.sceOn.Single(r => r.id == Sid).mainP].p_yaku;
            if (f.Ran.Contains(17)) before ??= TowardAccused(gd);
            if (before is not null && after is null)
            {
                // Those who act in the accusation's phase are not among its listeners.
                foreach (var a in gd.actionsDid) acted |= a.mainP is >= 0 and < 16 ? 1 << a.mainP : 0;
                acted |= gd.peopleFlg[6];
                if ((gd.sceOn.Single(r => r.id == Sid).flg & TutorialLoop7Scenario.Accused) != 0) after = TowardAccused(gd);
            }
            if (slept) return;
            slept = true;
            foreach (int id in asleep)
            {
                int seat = id is Accused or Exposed ? gd.sceOn.Single(r => r.id == Sid).targetP : id == DayThree ? -1 : Seat(gd, id);
                if (seat < 0) continue;
                if (id == Exposed) gd.peopleFlg[9] |= (ushort)(1 << seat);
                else gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
            }
            gd.RemakePeopleFlg();
        };
        f.Until = gd => gd.baseData.state is GameData.gs_VoteScene or GameData.gs_VoteDecided or GameData.gs_Night;
        f.Play(new int[0], reload: false, 8000);
        var g = f.Gd;
        var rs = Data.sp!.m_rs!;
        string log = string.Join("\n", MessageLog.mesLogText);
        var rec = g.sceOn.Single(r => r.id == Sid);
        if (answers < 0)
        {
            Assert.DoesNotContain(17, f.Ran);
            Assert.Equal(0, rec.flg & TutorialLoop7Scenario.Accused);
            Assert.DoesNotContain(g.nissiList, n => n.sid == Sid && n.aid == 17);
            return;
        }
        Assert.Equal(new[] { 17 }, f.Ran);
        Assert.NotEqual(0, rec.flg & TutorialLoop7Scenario.Accused);
        int pyrel = rec.mainP, accused = rec.targetP;
        var entry = g.nissiList.Single(n => n.sid == Sid && n.aid == 17);
        Assert.Equal((1, pyrel + 16 * (claimAtLog ?? g.chara[pyrel].p_yaku), 255, accused), ((int)entry.kakushi, (int)entry.talkerP, (int)entry.mainP, (int)entry.tgtP));
        int row = answers switch { TutorialLoop7Scenario.MiroId => 62, TutorialLoop7Scenario.DovanId => 63, _ => 64 };
        string accusedName = SceneKit.Name(accused);
        foreach (int r in new[] { 62, 63, 64 })
        {
            string said = Util.FillPlaceholders(rs.GetScenarioTutorialText(7, r, -1), accusedName).Replace("\n", "");
            Assert.Equal(r == row, log.Contains(said));
        }
        // The accusation's result: every awake listener who had not spoken in the phase likes the accused less.
        Assert.NotNull(before);
        Assert.NotNull(after);
        int heard = 0;
        for (int c = 0; c < g.chara.Count; c++)
        {
            if (c == accused || c == pyrel || g.chara[c].doa != 0 || (acted & (1 << c)) != 0) continue;
            heard++;
            Assert.True(after![c] < before![c] || after[c] <= -1f, $"seat {c} toward the accused: {before![c]} -> {after[c]}");
        }
        Assert.True(heard >= 2, "listeners: " + heard);
    }

    [Fact]
    public void With_no_awake_hostile_nobody_is_singled_out_and_the_log_names_nobody()
    {
        using var f = new SceneFixture(Class + ":night1");
        bool slept = false;
        // The hostiles leave the corridor scene's night before Pyrel looks for one (the loop would end without them).
        f.Session.Play.Player = _ =>
        {
            if (slept || !f.Ran.Contains(10)) return;
            slept = true;
            var gd = f.Gd;
            for (int s = 0; s < gd.chara.Count; s++)
                if (gd.chara[s].i_yaku >= (int)Y.y_Kyojin) gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
            gd.RemakePeopleFlg();
        };
        f.Until = gd => f.Ran.Contains(15) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
        f.Play(new int[0], reload: false, 6000);
        var g = f.Gd;
        var rec = g.sceOn.Single(r => r.id == Sid);
        Assert.Equal(-1, TutorialLoop7Scenario.SingleOut(g, rec.mainP));
        Assert.Equal(Seat(g, TutorialLoop7Scenario.WyloId), rec.targetP);
        var entry = g.nissiList.Single(n => n.sid == Sid && n.aid == 15);
        Assert.Equal(255, (int)entry.tgtP);
    }

    // the player's picks at Wylo's words -> Wylo's inside trust, friendship (each step's change, scaled by the player's
    // charm to between 0.3 and 1 of it) and love toward the player, moved from a known start
    [Theory]
    [InlineData(new[] { 3 }, false, 0.5f, new[] { 1.1f }, 0.15f)]
    [InlineData(new[] { 4 }, true, 0f, new[] { -1f }, -0.1f)]
    [InlineData(new int[0], true, 0f, new[] { -0.35f }, -0.25f)]
    [InlineData(new[] { -1, 4 }, false, 0f, new[] { -1f }, -0.1f)]
    public void Wylos_trust_friendship_and_love_follow_the_answer(int[] picks, bool reload, float trust, float[] friendship, float love)
    {
        using var f = new SceneFixture(Class);
        bool set = false;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (set || gd.baseData.state != GameData.gs_MorningScene) return;
            set = true;
            StartFrom(gd.chara[Seat(gd, TutorialLoop7Scenario.WyloId)]);
        };
        f.Play(picks, reload);
        Moved(f.Gd.chara[Seat(f.Gd, TutorialLoop7Scenario.WyloId)], trust, friendship, love);
    }

    // the stage, the player's picks in the corridor -> Pyrel's inside trust, friendship steps and love toward the player
    [Theory]
    [InlineData(":night1", new[] { 11, 16 }, false, 0.55f, new[] { 0.25f, 0.55f }, 0.15f)]
    [InlineData(":night1", new int[0], true, -0.45f, new[] { -0.15f, -0.75f }, -0.2f)]
    [InlineData(":frozen", new[] { 12, -1 }, true, 0.55f, new[] { 0.5f }, -0.05f)]
    [InlineData(":frozen", new[] { -1, 11 }, false, 0.55f, new[] { -0.15f, 0.25f }, 0.05f)]
    public void Pyrels_trust_friendship_and_love_follow_the_answers(string variant, int[] picks, bool reload, float trust,
        float[] friendship, float love)
    {
        using var f = new SceneFixture(Class + variant);
        bool set = false;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (set || gd.baseData.state != GameData.gs_FreeTimeScene) return;
            set = true;
            var pyrel = gd.chara[Seat(gd, TutorialLoop7Scenario.PyrelId)];
            StartFrom(pyrel);
            // Pyrel trusts no hostile yet, so turning against the one he singles out spreads nothing onto the player.
            for (int s = 0; s < gd.chara.Count; s++)
                if (gd.chara[s].i_yaku >= (int)Y.y_Kyojin) pyrel.i_trust[s] = 0f;
        };
        f.Until = gd => f.Ran.Contains(15) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
        f.Play(picks, reload, 6000);
        Moved(f.Gd.chara[Seat(f.Gd, TutorialLoop7Scenario.PyrelId)], trust, friendship, love);
    }

    /// <summary>The start of a relations test: trust 0.4 (open both ways), friendship and love 0 toward the player.</summary>
    private static void StartFrom(GameData.character c)
    {
        c.i_rate[0] = 0.5f;
        c.i_trust[0] = 0.4f;
        c.friendship[0] = 0f;
        c.love[0] = 0f;
    }

    private static void Moved(GameData.character c, float trust, float[] friendship, float love)
    {
        Assert.Equal(Math.Clamp(0.4f + trust, 0f, 1f), c.i_trust[0], 2);
        Assert.Equal(love, c.love[0], 2);
        float lo = friendship.Sum(v => Math.Min(0.3f * v, v)), hi = friendship.Sum(v => Math.Max(0.3f * v, v));
        Assert.InRange(c.friendship[0], Math.Max(lo, -1f) - 0.01f, Math.Min(hi, 1f) + 0.01f);
    }

    [Fact]
    public void Pyrel_turns_against_the_lowest_awake_hostile_and_toward_those_it_openly_distrusts()
    {
        using var f = new SceneFixture(Class + ":night1");
        f.Until = _ => true; // the stage built, no frame played
        f.Play(new int[0], reload: false);
        var gd = f.Gd;
        var sd = gd.sceOn.Single(r => r.id == Sid);
        int pyrel = sd.mainP, wylo = sd.targetP;
        int hostile = Enumerable.Range(0, gd.chara.Count).First(s => gd.chara[s].i_yaku >= (int)Y.y_Kyojin && gd.chara[s].doa == 0);
        var p = gd.chara[pyrel];
        for (int s = 0; s < gd.chara.Count; s++) (p.i_trust[s], p.i_rate[s]) = (0.5f, 0.5f);
        p.i_trust[hostile] = 0f;
        // The others in seat order, each with the hostile's open trust in them and the draw that scales Pyrel's change.
        var others = Enumerable.Range(0, gd.chara.Count).Where(s => s != 0 && s != pyrel && s != hostile).ToArray();
        (float Open, float Draw, float Trust)[] cases =
        {
            (1f, 0f, 0.35f), (0f, 1f, 0.85f), (0.5f, 0.5f, 0.5f), (0.75f, 1f, 0.325f), (0.25f, 0f, 0.575f), (0.9f, 0.5f, 0.3f),
        };
        Assert.Equal(cases.Length, others.Length);
        for (int k = 0; k < others.Length; k++) gd.chara[hostile].p_trust[others[k]] = cases[k].Open;
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.mainP = pyrel;
        ad.targetP = wylo;
        var source = new ScriptedRandomSource(cases.Select(c => c.Draw).ToArray());
        using (ScriptedRandomSource.Install(source))
            f.Scenario.actions[15].DoAfter(ref sd, ref ad);
        Assert.Equal(0, source.Remaining);
        Assert.Equal((hostile, hostile), (sd.targetP, ad.targetP));
        Assert.Equal(0f, p.i_trust[hostile]);
        for (int k = 0; k < others.Length; k++) Assert.Equal(cases[k].Trust, p.i_trust[others[k]], 3);
        Assert.Equal(0.5f, p.i_trust[0]);
        // Pyrel's own table rules the hostile out of every human-side role dealt in the loop.
        foreach (var role in new[] { Y.y_Uranai, Y.y_Kari, Y.y_Murabito })
            Assert.True(Loopship.Game.Rules.Ravud.CheckNotY((int)role, hostile, p.i_knowTable), "still " + role);
        var entry = gd.nissiList.Single(n => n.sid == Sid && n.aid == 15);
        Assert.Equal((129, 255, hostile), ((int)entry.kakushi, (int)entry.mainP, (int)entry.tgtP));
    }

    [Fact]
    public void Pyrels_close_up_in_the_corridor_is_his_figure_standing_on_the_lower_edge()
    {
        using var f = new SceneFixture(Class + ":night1");
        Sprite2dEffectArg? figure = null;
        f.Session.Play.Player = _ =>
        {
            if (figure is null && f.Ran.Contains(10) && Data.sp!.m_sb.TryGetValue(SceneKit.Portraits, out var layer)
                && layer.m_spriteMap.TryGetValue(TutorialLoop7Scenario.PyrelId * 100u, out var body) && body.GetVisible())
                figure = body;
        };
        f.Until = gd => f.Ran.Contains(11) || f.Ran.Contains(13);
        f.Play(new int[0], reload: false, 6000);
        Assert.NotNull(figure);
        var rs = Data.sp!.m_rs!;
        Assert.Equal(0.7f, figure!.GetSize(), 3);
        Assert.Same(rs.uiCharaDefaultMat.Scene, figure.m_image!.Material);
        Assert.Equal(Data.sp!.PortraitCenterX(figure, 1), figure.GetCenterPosition().X, 1);
    }
}
