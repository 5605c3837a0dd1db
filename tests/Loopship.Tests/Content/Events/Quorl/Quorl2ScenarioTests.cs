/*
 * Plays Quorl2Scenario through SceneFixture and checks the game state it leaves, then tests its
 * opening condition, CanOpen, by itself. The played tests set their hooks first, call Play and
 * then read the fixture's game data, while the boundary test calls Build, changes one value and
 * asks CanOpen. Among takes the same six feelings before and after the play, so they are compared
 * by position. The tests work on static game data, so the class sits in the global state
 * collection and disposes each fixture with its test.
 */
using Loopship.Content.Events.Quorl;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Quorl;

/// <summary>Quorl's evening in the dining room played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Quorl2ScenarioTests
{
    private const int Slot = 91;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_evening_gives_quorls_note_and_draws_fenna_to_him(bool reload)
    {
        float[] before = [];
        using var f = new SceneFixture(nameof(Quorl2Scenario), stage =>
        {
            // The stage's own preparation is kept in a local and run first, so the feelings are
            // measured as staged; calling stage.Prepare inside the new delegate would call itself
            // without end.
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                before = Among(g);
            };
        });
        var rs = Data.sp!.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioQuorlText, 1, r, -1);
        var banners = new List<string>();
        var guideShown = new List<bool>();
        var costumeShown = new List<bool>();
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        f.Session.Play.Player = _ =>
        {
            var front = f.Session.App.m_frontBuffer;
            // A banner still standing at the next call is not added again: A, A, B, A is kept as
            // A, B, A. It is read before the window check, so a banner with no window up still
            // counts.
            if (f.BannerText() is { Length: > 0 } b && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
            string? w = f.WindowText();
            if (w is null) return;
            // while a guide's line is up its message picture stands at layer 35; Pyrel stands in his costume
            if (w == Row(9) || w == Row(23)) guideShown.Add(front.TryGetValue(35, out var g) && g is not null);
            if (w == Row(2)) costumeShown.Add(Costumed(f));
        };
        f.Play([], reload);

        var gd = f.Gd;
        var img = gd.baseData;
        // personFromId turns a fixed character id into a seat of this loop; chara, placeUsed and
        // the peopleFlg bits below go by seat, so an id used there would check the wrong person.
        int quorl = gd.personFromId[Quorl2Scenario.QuorlId], fenna = gd.personFromId[Quorl2Scenario.FennaId];
        int pyrel = gd.personFromId[Quorl2Scenario.PyrelId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << Quorl2Scenario.Note, gd.chara[quorl].allFlg & (1UL << Quorl2Scenario.Note));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // This mask goes by character id, not by seat as the peopleFlg row does.
        Assert.Equal(1 << Quorl2Scenario.QuorlId, img.sce_ind_charaFlg[Slot] & (1 << Quorl2Scenario.QuorlId));
        // gallery event 53, scene 0: variants 0, 1, 3 and 4, the scene itself not marked seen
        Assert.Equal(0x1Bu, img.memEventList[Quorl2Scenario.GalleryEvent].childImg[0]);
        // the three in the dining room and busy tonight, the map showing Quorl; Quorl and Fenna held
        Assert.Equal((byte)(0x80 | quorl), gd.placeUsed[Quorl2Scenario.DiningRoom]);
        foreach (int s in new[] { quorl, fenna, pyrel })
        {
            Assert.Equal(Quorl2Scenario.DiningRoom, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        Assert.Equal(1, gd.chara[quorl].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[fenna].scenarioFlg & 1);
        var after = Among(gd);
        // This liking must rise by more than 0.3, so from 0.1 it has to end above 0.4. The other
        // five are checked for direction only, and strictly, so an unchanged value fails.
        Assert.True(after[0] > before[0] + 0.3f, $"Fenna toward Quorl {before[0]} -> {after[0]}");
        Assert.True(after[1] > before[1], $"Fenna's trust in Quorl {before[1]} -> {after[1]}");
        Assert.True(after[2] > before[2], $"Quorl toward Fenna {before[2]} -> {after[2]}");
        Assert.True(after[3] < before[3], $"Quorl toward Pyrel {before[3]} -> {after[3]}");
        Assert.True(after[4] < before[4], $"Fenna toward Pyrel {before[4]} -> {after[4]}");
        Assert.True(after[5] > before[5], $"Pyrel toward Quorl {before[5]} -> {after[5]}");
        // both guide's lines seen over the guide's picture, which is gone again at the end; Pyrel costumed
        Assert.NotEmpty(guideShown);
        // Assert.All passes on an empty list, so the NotEmpty before it is what proves the lines
        // were seen at all.
        Assert.All(guideShown, Assert.True);
        Assert.NotEmpty(costumeShown);
        Assert.All(costumeShown, Assert.True);
        Assert.False(f.Session.App.m_scriptParser!.m_sb.ContainsKey(35));
        Assert.Contains(banners, b => b.Contains(Row(28), StringComparison.Ordinal));
        // no picture change of the scene lands on a layer still taken (the move map's own layer 100 is the walk's)
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal) && !l.Contains("layer 100 ", StringComparison.Ordinal));
    }

    /// <summary>Pyrel's portrait on the portrait layer is the costume's atlas.</summary>
    private static bool Costumed(SceneFixture f)
    {
        var sb = f.Session.App.m_scriptParser!.m_sb;
        if (!sb.TryGetValue(SceneKit.Portraits, out var layer)) return false;
        return layer.m_spriteMap.TryGetValue(Quorl2Scenario.PyrelId * 100u, out var body) && body.GetVisible()
               && body.m_image?.Texture == Quorl2Scenario.Costume;
    }

    /// <summary>Fenna's liking and trust toward Quorl, Quorl's liking toward Fenna and Pyrel, Fenna's toward Pyrel, Pyrel's toward Quorl.</summary>
    private static float[] Among(GameData gd)
    {
        int quorl = gd.personFromId[Quorl2Scenario.QuorlId], fenna = gd.personFromId[Quorl2Scenario.FennaId];
        int pyrel = gd.personFromId[Quorl2Scenario.PyrelId];
        // The one who feels is the row and the one felt about is the index. The evening test reads
        // these by position, 0 to 5, so a new value belongs at the end.
        return
        [
            gd.chara[fenna].friendship[quorl], gd.chara[fenna].i_trust[quorl], gd.chara[quorl].friendship[fenna],
            gd.chara[quorl].friendship[pyrel], gd.chara[fenna].friendship[pyrel], gd.chara[pyrel].friendship[quorl],
        ];
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        string Run(bool reload)
        {
            // The fixture is disposed as Run returns, after Outcome has been taken, so the second
            // run starts only when the first has let go of the static game data.
            using var f = new SceneFixture(nameof(Quorl2Scenario));
            f.Play([], reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 1", false)]
    [InlineData("two gone unseen, loop 79", false)]
    [InlineData("two gone unseen, loop 80", true)]
    [InlineData("no bug possible", false)]
    [InlineData("no Dovan", false)]
    [InlineData("Dovan asleep", true)]
    [InlineData("Pyrel asleep", false)]
    [InlineData("Quorl toward Fenna -0.25", false)]
    [InlineData("Quorl toward Fenna -0.249", true)]
    [InlineData("Fenna toward Quorl -0.25", false)]
    [InlineData("public trust 0.4", true)]
    [InlineData("public trust below 0.4", false)]
    [InlineData("p_rate 0", false)]
    [InlineData("Fenna exposed", false)]
    [InlineData("an event running", true)]
    [InlineData("completed", false)]
    [InlineData("no loop with a bug yet", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Quorl2Scenario));
        var gd = f.Build();
        int quorl = gd.personFromId[Quorl2Scenario.QuorlId], fenna = gd.personFromId[Quorl2Scenario.FennaId];
        int pyrel = gd.personFromId[Quorl2Scenario.PyrelId], dovan = gd.personFromId[Quorl2Scenario.DovanId];
        // A name with no case, such as "as staged", leaves the built stage untouched, so a new row
        // needs its case here to test anything else.
        switch (change)
        {
            case "day 1": gd.baseData.day = 1; break;
            case "two gone unseen, loop 79": Unseen(gd, 79); break;
            case "two gone unseen, loop 80": Unseen(gd, 80); break;
            case "no bug possible": gd.yakuAlivableNum[(int)Setting.Yakuwari.y_Fox] = 0; break;
            case "no Dovan": gd.personFromId[Quorl2Scenario.DovanId] = -1; break;
            // Row 0 holds a bit for each seat awake: seat 3 is cleared with 0xFFF7. Dovan has only
            // to be in the loop, while Pyrel must be awake as well.
            case "Dovan asleep": gd.peopleFlg[0] &= (ushort)~(1 << dovan); break;
            case "Pyrel asleep": gd.peopleFlg[0] &= (ushort)~(1 << pyrel); break;
            // -0.25 is shut and -0.249 open, so this bound is exclusive, while the 0.4 of the
            // public trust below is inclusive.
            case "Quorl toward Fenna -0.25": Friendship(gd, quorl, fenna, -0.25f); break;
            case "Quorl toward Fenna -0.249": Friendship(gd, quorl, fenna, -0.249f); break;
            case "Fenna toward Quorl -0.25": Friendship(gd, fenna, quorl, -0.25f); break;
            case "public trust 0.4": gd.chara[pyrel].p_trust[fenna] = 0.4f; break;
            case "public trust below 0.4": gd.chara[pyrel].p_trust[fenna] = 0.399f; break;
            case "p_rate 0": gd.chara[0].p_rate[quorl] = 0f; break;
            case "Fenna exposed": gd.peopleFlg[9] |= (ushort)(1 << fenna); break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "no loop with a bug yet": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    private static void Unseen(GameData gd, int loop)
    {
        // With the hint's mark cleared the loop number decides: 79 keeps the gate shut and 80
        // opens it.
        gd.baseData.sce_all_flg &= ~GameData.saf_TwoGoneHintDone;
        gd.baseData.loop = (ushort)loop;
    }

    /// <summary>Seat <paramref name="a"/>'s liking for <paramref name="b"/> with no bias on it.</summary>
    private static void Friendship(GameData gd, int a, int b, float v)
    {
        gd.chara[a].friendship[b] = v;
        // The bias tables are indexed the other way round, the liked seat first. Zeroing them lets
        // GetFriend return v itself, which the assert confirms to 0.0001, finer than the 0.001
        // between the two boundary rows.
        gd.b_love[b][a] = gd.ba_love[b][a] = 0f;
        Assert.Equal(v, gd.GetFriend(a, b), 0.0001f);
    }

    [Fact]
    public void A_completed_event_never_opens_again_in_the_save()
    {
        using var f = new SceneFixture(nameof(Quorl2Scenario));
        f.Play([], reload: false);
        var gd = f.Gd;
        // The play ends in gs_SelectEngineer, so the night and its people rows are set up again;
        // otherwise the gate could be shut for reasons other than the completed mark.
        gd.SetState(GameData.gs_Night);
        gd.RemakePeopleFlg();
        Assert.False(f.Scenario.CanOpen(gd));
        // ~0x2 is the constant -3, which needs unchecked to convert to ushort; the cast gives
        // 0xFFFD and clears one bit.
        gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~0x2);
        Assert.True(f.Scenario.CanOpen(gd)); // only the completed mark keeps it shut
    }
}
