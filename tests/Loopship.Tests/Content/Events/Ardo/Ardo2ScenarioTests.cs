/*
 * Follows the event of slot 111 from its opening through the nightly talks to its endings, each
 * test starting from a named stage that puts the game at the point it needs. Played tests go
 * through Fixture, which records relations in a Start once the stage is prepared, and then compare
 * the game data after Play with that record. Rule tests call Build instead, alter the state and
 * ask CanOpen, SelectUser, ShouldClose or Close directly. Changes to who is awake must be followed
 * by RemakePeopleFlg, and role counts are a separate step. Endings need UntilClosed before the
 * completed mark is read.
 */
using Loopship.Content.Events.Ardo;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Ardo;

/// <summary>Ardo's second event played through the scene fixture from its stages, straight and reloaded at the
/// morning's and the night's saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Ardo2ScenarioTests
{
    /// <summary>
    /// Finds the event's record in sceOn by id and its lasting marks in sce_ind_flg by index.
    /// </summary>
    private const int Slot = 111;

    /// <summary>Each seat's friendship, love and inside trust toward the player, and Ardo's and Fenna's toward each other,
    /// as the stage left them.</summary>
    private sealed class Start
    {
        /// <summary>
        /// Indexed by seat and empty until the stage has been prepared, so they are read only after
        /// Play.
        /// </summary>
        public float[] Friend = [], Love = [], Trust = [];
        public float ArdoToFenna, FennaToArdo, ArdoTrustsFenna;
    }

    /// <summary>
    /// Chains onto the stage's Prepare: the stage's own setup, then the test's extra changes, then
    /// the recording. With that order the changes made in also count as the starting point and not
    /// as an effect of the scene.
    /// </summary>
    private static SceneFixture Fixture(string stage, Start start, Action<GameData>? also = null)
        => new(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                also?.Invoke(g);
                // ToArray copies the numbers now; the play then changes the seats and leaves the
                // copies alone.
                start.Friend = g.chara.Select(c => c.friendship[0]).ToArray();
                start.Love = g.chara.Select(c => c.love[0]).ToArray();
                start.Trust = g.chara.Select(c => c.i_trust[0]).ToArray();
                int ardo = g.personFromId[Ardo2Scenario.ArdoId], fenna = g.personFromId[Ardo2Scenario.FennaId];
                start.ArdoToFenna = g.chara[ardo].friendship[fenna];
                start.FennaToArdo = g.chara[fenna].friendship[ardo];
                start.ArdoTrustsFenna = g.chara[ardo].i_trust[fenna];
            };
        });

    /// <summary>
    /// Seats are looked up from person ids for each game, and the result is -1 for someone not
    /// aboard, which must not be used as an index.
    /// </summary>
    private static (int Ardo, int Fenna) Seats(GameData gd)
        => (gd.personFromId[Ardo2Scenario.ArdoId], gd.personFromId[Ardo2Scenario.FennaId]);

    /// <summary>Plays on a few frames until the event's record has closed (the result's selection closes it).</summary>
    private static void UntilClosed(SceneFixture f)
    {
        // Steps at most 120 times and stops early when the record is gone; the assertion after it
        // turns an event that never closes into a failure instead of an endless loop.
        for (int i = 0; i < 120 && f.Gd.sceOn.Any(r => r.id == Slot); i++) f.Session.Play.Step();
        Assert.DoesNotContain(f.Gd.sceOn, r => r.id == Slot);
    }

    // ---- the gate -------------------------------------------------------------------------------------------------------

    // what changes on the first morning -> whether the event may open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Ardo the Kelmir, Fenna on the crew", true)]
    [InlineData("day 2", false)]
    [InlineData("the night", false)]
    [InlineData("the player a Kelmir", false)]
    [InlineData("the player the adherent", false)]
    [InlineData("both on the crew", false)]
    [InlineData("both Kelmir", false)]
    [InlineData("Fenna of the stay-behind pair, Ardo the Kelmir", false)]
    [InlineData("Ardo of the stay-behind pair", false)]
    [InlineData("Ardo the adherent", false)]
    [InlineData("Fenna the bug, Ardo on the crew", false)]
    [InlineData("Fenna not aboard", false)]
    [InlineData("no note 2 of Ardo's", false)]
    [InlineData("no note 1 of Ardo's, loop 34", false)]
    [InlineData("no note 1 of Ardo's, loop 35", true)]
    [InlineData("the loop owned", false)]
    [InlineData("an event running", false)]
    [InlineData("the events not open", false)]
    [InlineData("completed", false)]
    public void The_gate(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Ardo2Scenario));
        // Build sets up the stage without playing it, so the gate is asked on the first morning
        // itself.
        var gd = f.Build();
        var (ardo, fenna) = Seats(gd);
        // Roles are changed on the seat directly. The stage has Fenna as the Kelmir and Ardo on
        // the crew, which is why some cases below need to change one seat and others both.
        void Role(int seat, Y role) => gd.chara[seat].i_yaku = (int)role;
        switch (change)
        {
            // Both seats change, since altering Ardo alone would give two Kelmir, a case of its
            // own further down.
            case "Ardo the Kelmir, Fenna on the crew": Role(ardo, Y.y_Ravud); Role(fenna, Y.y_Murabito); break;
            case "day 2": gd.baseData.day = 2; break;
            case "the night": gd.SetState(GameData.gs_Night); break;
            case "the player a Kelmir": Role(0, Y.y_Ravud); break;
            case "the player the adherent": Role(0, Y.y_Kyojin); break;
            // Fenna alone is changed, Ardo being on the crew already.
            case "both on the crew": Role(fenna, Y.y_Murabito); break;
            case "both Kelmir": Role(ardo, Y.y_Ravud); break;
            case "Fenna of the stay-behind pair, Ardo the Kelmir": Role(fenna, Y.y_Lover); Role(ardo, Y.y_Ravud); break;
            case "Ardo of the stay-behind pair": Role(ardo, Y.y_Lover); break;
            case "Ardo the adherent": Role(ardo, Y.y_Kyojin); break;
            case "Fenna the bug, Ardo on the crew": Role(fenna, Y.y_Fox); break;
            case "Fenna not aboard": gd.personFromId[Ardo2Scenario.FennaId] = -1; break;
            // Note n is bit n of allFlg: note 2 is 0x4 here and note 1 is 0x2 below.
            case "no note 2 of Ardo's": gd.chara[ardo].allFlg &= ~0x4UL; break;
            // Together with the next case this fixes the boundary: without note 1 the gate is shut
            // at loop 34 and open at loop 35.
            case "no note 1 of Ardo's, loop 34": gd.chara[ardo].allFlg &= ~0x2UL; gd.baseData.loop = 34; break;
            case "no note 1 of Ardo's, loop 35": gd.chara[ardo].allFlg &= ~0x2UL; gd.baseData.loop = 35; break;
            case "the loop owned": gd.baseData.sce_flg |= GameData.sf_LoopOwned; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "the events not open": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // ---- the first morning -------------------------------------------------------------------------------------------

    // stage, the player's pick (2 steps between them, -1 goes on), reloaded at the morning's save -> the actions that ran
    [Theory]
    [InlineData("Ardo2Scenario", 2, false, new[] { 0, 1, 2, 3 })]
    [InlineData("Ardo2Scenario", 2, true, new[] { 0, 1, 2, 3 })]
    [InlineData("Ardo2Scenario", -1, false, new[] { 0, 1, 3 })]
    [InlineData("Ardo2Scenario:ardo-kelmir", -1, true, new[] { 0, 1, 3 })]
    [InlineData("Ardo2Scenario:ardo-kelmir", 2, false, new[] { 0, 1, 2, 3 })]
    public void The_first_opening_plays_the_quarrel_before_the_discussion_and_marks_the_loop(string stage, int pick,
        bool reload, int[] ran)
    {
        var start = new Start();
        using var f = Fixture(stage, start);
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var (ardo, fenna) = Seats(gd);
        Assert.Equal(ran, f.Ran);
        Assert.Equal("Step in between", f.Offers[0]);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Equal(1, img.day);
        // Single also checks that the event has exactly one open record.
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // Three bits are masked and two expected, so the check also demands that the state-owner
        // bit is clear once the discussion has begun.
        Assert.Equal(Ardo2Scenario.OpeningPlayed | ScenarioContents.sof_Begun,
            sd.flg & (Ardo2Scenario.OpeningPlayed | ScenarioContents.sof_Begun | ScenarioContents.sof_StateOwner));
        // The mask takes in 0x7 but only 0x1 is expected, so the completed mark 0x2 must still be
        // clear after the opening.
        Assert.Equal(Ardo2Scenario.ind_OpeningSeen | 0x1, img.sce_ind_flg[Slot] & (Ardo2Scenario.ind_OpeningSeen | 0x7));
        // The event stays open after its first scene, so the running mark stays set.
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(1, gd.chara[ardo].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[fenna].scenarioFlg & 1);
        // the two set against each other, and held there by the caps
        Assert.True(gd.chara[ardo].friendship[fenna] < start.ArdoToFenna - 0.2f);
        Assert.True(gd.chara[fenna].friendship[ardo] < start.FennaToArdo - 0.2f);
        // The fall above is read from the raw friendship, the cap through GetFriend; 1e-4 allows
        // for float rounding at -0.25.
        Assert.True(gd.GetFriend(ardo, fenna) <= -0.25f + 1e-4f);
        Assert.True(gd.GetFriend(fenna, ardo) <= -0.25f + 1e-4f);
        // the interjection warms Ardo to the player and records its picture; going on does neither
        bool stepped = pick == 2;
        // Love must stay put when the player goes on, so the expected change is 0 and not merely
        // something smaller.
        Assert.Equal(stepped ? 0.05f : 0f, gd.chara[ardo].love[0] - start.Love[ardo], 0.002f);
        Assert.Equal(stepped, gd.chara[ardo].friendship[0] > start.Friend[ardo] + 0.01f);
        var scenes = img.memEventList[Ardo2Scenario.GalleryEvent].childImg;
        Assert.Equal(1u, scenes[0] & 1u);
        // The two values differ by 0x08 alone, so stepping in adds bit 3 and the other five
        // pictures come either way.
        Assert.Equal(stepped ? 0x3Fu : 0x37u, scenes[1] & 0x3Fu);
    }

    [Fact]
    public void The_quarrels_last_word_names_the_player()
    {
        using var f = new SceneFixture(nameof(Ardo2Scenario));
        string? seen = null;
        // Until serves as a probe here: it looks at the window's text and returns false, so it
        // never ends the play.
        f.Until = g =>
        {
            var text = f.WindowText();
            if (text is not null && text.StartsWith("Relax", StringComparison.Ordinal)) seen = text;
            return false;
        };
        f.Play(new[] { -1 }, reload: false);
        Assert.NotNull(seen);
        // A placeholder left standing would show that the name was not put in.
        Assert.DoesNotContain("{0}", seen);
        string name = Loopship.Game.State.Data.Chara[0].name ?? "";
        // Guards the check after it, because every string contains the empty string and a nameless
        // player would pass.
        Assert.NotEqual("", name);
        Assert.Contains(name, seen);
    }

    // reloaded at the morning's save -> (the later opening: no scene, no marks, the quarrel's relations still)
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_opening_sets_the_two_against_each_other_without_the_scene_or_the_marks(bool reload)
    {
        var start = new Start();
        using var f = Fixture("Ardo2Scenario:seen", start);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var (ardo, fenna) = Seats(gd);
        // The opening takes effect without running an action, so the changes in relations below do
        // not come from a scene.
        Assert.Empty(f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Contains(gd.sceOn, r => r.id == Slot);
        // With no scene played the event leaves the running mark clear, although its record is
        // open.
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0, gd.chara[ardo].scenarioFlg & 1);
        Assert.Equal(0, gd.chara[fenna].scenarioFlg & 1);
        Assert.True(gd.chara[ardo].friendship[fenna] < start.ArdoToFenna - 0.2f);
        // A fall of more than 0.1 is asked for unless the trust began under 0.1, where the check
        // passes as it stands.
        Assert.True(gd.chara[ardo].i_trust[fenna] < start.ArdoTrustsFenna - 0.1f || start.ArdoTrustsFenna < 0.1f);
        Assert.True(gd.GetFriend(fenna, ardo) <= -0.25f + 1e-4f);
    }

    // ---- the caps -----------------------------------------------------------------------------------------------------

    /// <summary>While open, however fond the two are of each other, their regard stays at -0.25 or below and their
    /// inside trust at 0.4 or below, both ways, through a reload of the night's save.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_open_the_two_regard_and_trust_each_other_at_most_at_the_caps(bool reload)
    {
        // The extra step writes 0.9 and 0.95, far above both caps, so the readings below can pass
        // only if something holds them down.
        using var f = Fixture("Ardo2Scenario:night", new Start(), g =>
        {
            var (ardo, fenna) = Seats(g);
            g.chara[ardo].friendship[fenna] = g.chara[fenna].friendship[ardo] = 0.9f;
            g.chara[ardo].i_trust[fenna] = g.chara[fenna].i_trust[ardo] = 0.95f;
        });
        // Ends the play on reaching free time, so the caps are read with the event still open.
        f.Until = g => g.baseData.state == GameData.gs_FreeTime;
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var (a, b) = Seats(gd);
        Assert.True(gd.GetFriend(a, b) <= -0.25f + 1e-4f, "Ardo's regard for Fenna");
        Assert.True(gd.GetFriend(b, a) <= -0.25f + 1e-4f, "Fenna's regard for Ardo");
        // Inside trust has its own cap of 0.4, and both directions are checked because each seat
        // keeps its own value.
        Assert.True(gd.GetInsideTrust(a, b, false) <= 0.4f + 1e-4f, "Ardo's trust in Fenna");
        Assert.True(gd.GetInsideTrust(b, a, false) <= 0.4f + 1e-4f, "Fenna's trust in Ardo");
    }

    // ---- the night placement ------------------------------------------------------------------------------------------

    // what is changed -> the powers of Fenna's (4) and Ardo's (6) placement, -1 for none
    [Theory]
    [InlineData("as staged", 161f, 131f)]
    [InlineData("Fenna cold, Ardo fond", 1f, 201f)]
    [InlineData("Fenna's talk seen", -1f, 131f)]
    [InlineData("Ardo's talk seen", 161f, -1f)]
    [InlineData("placed tonight", -1f, -1f)]
    [InlineData("Fenna's talk in this loop", -1f, 131f)]
    [InlineData("another event runs, none of this one's scenes yet", -1f, -1f)]
    [InlineData("another event runs, Fenna's talk in this loop", -1f, 131f)]
    [InlineData("the lab taken", -1f, 131f)]
    [InlineData("Fenna placed elsewhere", -1f, 131f)]
    [InlineData("Fenna doubts the player", -1f, 131f)]
    [InlineData("Ardo asleep", -1f, -1f)]
    public void Each_night_one_route_is_drawn_by_regard_for_the_player(string change, float fennaPower, float ardoPower)
    {
        using var f = new SceneFixture("Ardo2Scenario:night");
        var gd = f.Build();
        var (ardo, fenna) = Seats(gd);
        // The placements are asked for in free time, the state is set by hand and no night is
        // played.
        gd.SetState(GameData.gs_FreeTime);
        int i = gd.sceOn.FindIndex(r => r.id == Slot);
        // The cases change flags on this local, and Power passes the same local to SelectUser by
        // reference.
        var sd = gd.sceOn[i];
        // The expected powers follow 101 + 100 × regard: Fenna's 0.6 gives 161 and Ardo's 0.3
        // gives 131.
        gd.chara[fenna].friendship[0] = 0.6f;
        gd.chara[ardo].friendship[0] = 0.3f;
        switch (change)
        {
            // The two ends of the range: a regard of -1 still gives 1, so the coldest placement
            // stays possible, and 1 gives 201.
            case "Fenna cold, Ardo fond": gd.chara[fenna].friendship[0] = -1f; gd.chara[ardo].friendship[0] = 1f; break;
            case "Fenna's talk seen": gd.baseData.sce_ind_flg[Slot] |= Ardo2Scenario.ind_FennaTalkSeen; break;
            case "Ardo's talk seen": gd.baseData.sce_ind_flg[Slot] |= Ardo2Scenario.ind_ArdoTalkSeen; break;
            case "placed tonight": sd.flg |= Ardo2Scenario.PlacedTonight; break;
            case "Fenna's talk in this loop": sd.flg |= Ardo2Scenario.FennaTalked; break;
            case "another event runs, none of this one's scenes yet":
                // With another event running and no scene of this one played in the loop, both
                // placements are refused.
                sd.flg &= unchecked((ushort)~Ardo2Scenario.RanThisLoop);
                gd.baseData.sce_flg |= GameData.sf_EventRunning;
                break;
            case "another event runs, Fenna's talk in this loop":
                // Any scene of its own in this loop is enough to go on beside another event: the
                // opening's bit is taken away and Fenna's talk put in, which leaves Ardo's route
                // at 131 while hers is refused as already played.
                sd.flg = (ushort)((sd.flg & ~Ardo2Scenario.OpeningPlayed) | Ardo2Scenario.FennaTalked);
                gd.baseData.sce_flg |= GameData.sf_EventRunning;
                break;
            // Taking the lab stops Fenna's placement alone; Ardo's talk uses the hangar.
            case "the lab taken": gd.placeUsed[Ardo2Scenario.Lab] = 3; break;
            case "Fenna placed elsewhere": gd.chara[fenna].place = 7; break;
            case "Fenna doubts the player": gd.chara[fenna].p_rate[0] = 0f; break;
            // The flag masks are remade from doa, so the change is seen by code that reads the
            // masks. One of the two asleep refuses both routes.
            case "Ardo asleep": gd.chara[ardo].doa = 3; gd.RemakePeopleFlg(); break;
        }
        float Power(int action)
        {
            var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1, counterP = -1 };
            f.Scenario.actions[action].SelectUser(ref sd, ref ad);
            // Every negative power becomes -1, so the table can write any refusal the same way.
            return ad.power < 0f ? -1f : ad.power;
        }
        Assert.Equal(fennaPower, Power(4), 0.5f);
        Assert.Equal(ardoPower, Power(6), 0.5f);
    }

    // ---- Fenna's talk ---------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fennas_talk_in_the_lab_gives_her_note_and_warms_her_to_the_player(bool reload)
    {
        var start = new Start();
        using var f = Fixture("Ardo2Scenario:fenna-talk", start);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var (ardo, fenna) = Seats(gd);
        // Action 4 is the placement and 5 the talk that follows it.
        Assert.Equal(new[] { 4, 5 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // The room holds the seat number with the top bit set; seat 3 would read 0x83.
        Assert.Equal((byte)(0x80 | fenna), gd.placeUsed[Ardo2Scenario.Lab]);
        Assert.Equal(0x8UL, gd.chara[fenna].allFlg & 0x8);
        Assert.Equal(50u, img.gainExp);
        // The second half accepts a value already at its upper end, where a full gain of 0.2 would
        // have no room to show.
        Assert.True(gd.chara[fenna].friendship[0] > start.Friend[fenna] + 0.2f || gd.chara[fenna].friendship[0] >= 0.999f);
        Assert.True(gd.chara[fenna].i_trust[0] > start.Trust[fenna] + 0.1f || gd.chara[fenna].i_trust[0] >= 0.999f);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        Assert.NotEqual(0, sd.flg & Ardo2Scenario.FennaTalked);
        Assert.NotEqual(0, img.sce_ind_flg[Slot] & Ardo2Scenario.ind_FennaTalkSeen);
        // The talk does not end the event: its record is still there and the running mark stays
        // set for the later scenes.
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(1, gd.chara[ardo].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[fenna].scenarioFlg & 1);
        // 0xE8 is bits 3, 5, 6 and 7, and the mask leaves the remaining bits unchecked.
        Assert.Equal(0xE8u, img.memEventList[Ardo2Scenario.FennaGallery].childImg[2] & 0xE8u);
    }

    // ---- Ardo's talk ----------------------------------------------------------------------------------------------------

    // first answer (8, 9, -1), second answer (11, 12, 13, -1), reloaded -> Ardo's and Fenna's love change toward the player
    [Theory]
    [InlineData(8, 11, false, 0f, 0.05f)]
    [InlineData(8, 11, true, 0f, 0.05f)]
    [InlineData(9, 12, false, -0.2f, 0.2f)]
    [InlineData(-1, 13, true, 0.1f, -0.075f)]
    [InlineData(-1, -1, false, 0f, 0f)]
    [InlineData(-1, -1, true, 0f, 0f)]
    [InlineData(8, -1, false, 0.05f, 0f)]
    public void Ardos_talk_in_the_hangar_plays_each_answer_and_gives_his_notes(int first, int second, bool reload,
        float ardoLove, float fennaLove)
    {
        var start = new Start();
        using var f = Fixture("Ardo2Scenario:ardo-talk", start);
        f.Play(new[] { first, second }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var (ardo, fenna) = Seats(gd);
        // The expected run is built from the answers: 6, 7, 10 and 14 are always there, and an
        // answer is put in only when it is not -1. Answers 9 and 12 give 6, 7, 9, 10, 12, 14.
        var ran = new List<int> { 6, 7 };
        if (first >= 0) ran.Add(first);
        ran.Add(10);
        if (second >= 0) ran.Add(second);
        ran.Add(14);
        Assert.Equal(ran, f.Ran);
        // An offer of several answers is recorded as one text with the choices parted by slashes.
        Assert.Equal("She's too harsh / She has a point", f.Offers[0]);
        Assert.Equal("Say they can / Fenna will listen / I'm listening", f.Offers[1]);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal((byte)(0x80 | ardo), gd.placeUsed[Ardo2Scenario.Hangar]);
        // 0xE is bits 1 to 3, so all three notes must be present when the talk is over.
        Assert.Equal(0xEUL, gd.chara[ardo].allFlg & 0xE);
        Assert.Equal(50u, img.gainExp);
        Assert.NotEqual(0, gd.sceOn.Single(r => r.id == Slot).flg & Ardo2Scenario.ArdoTalked);
        Assert.NotEqual(0, img.sce_ind_flg[Slot] & Ardo2Scenario.ind_ArdoTalkSeen);
        // The two answers add up. Answer 8 alone gives Ardo 0.05, as its row with -1 shows, and
        // with 11 he ends at 0, so answer 11 takes 0.05 from him and gives Fenna the same.
        Assert.Equal(ardoLove, gd.chara[ardo].love[0] - start.Love[ardo], 0.002f);
        Assert.Equal(fennaLove, gd.chara[fenna].love[0] - start.Love[fenna], 0.002f);
        // the friendships move the way the answers lean (before the charm's scale)
        float ardoFriend = gd.chara[ardo].friendship[0] - start.Friend[ardo];
        float fennaFriend = gd.chara[fenna].friendship[0] - start.Friend[fenna];
        // Answers 12 and 13 lean opposite ways, so one friendship must rise while the other falls.
        // Answer 11 has no case and is judged by the love values alone.
        switch (second)
        {
            case 12: Assert.True(fennaFriend > 0.1f && ardoFriend < 0f); break;
            case 13: Assert.True(ardoFriend > 0.1f && fennaFriend < 0f); break;
            // Without a second answer Fenna's friendship stays put even when the first was
            // answered.
            case -1: Assert.Equal(0f, fennaFriend, 0.002f); break;
        }
        // Ardo's friendship is expected unchanged only when both offers were passed over, since
        // the first answer can move it too.
        if (first < 0 && second < 0) Assert.Equal(0f, ardoFriend, 0.002f);
    }

    /// <summary>The ship's call in the hangar cuts in once Ardo's good-night has typed its first line; the hold ends in
    /// every language, also where the line takes one line only, and for a line with no text at all.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Ardos_talk_plays_to_its_end_in_each_language(int language, bool emptyGoodNight)
    {
        // The language is a static setting shared with other tests, so the old value is kept and
        // put back in the finally block even when an assertion fails.
        int old = Loopship.Core.Setting.language;
        try
        {
            Loopship.Core.Setting.language = language;
            using var f = new SceneFixture("Ardo2Scenario:ardo-talk");
            // Blanks the good-night line in the tested language only, and before Play, so the
            // scene meets a line with nothing to type.
            if (emptyGoodNight) f.Session.App.m_resourceManager.scenarioArdoText.sheets[1].list[55].text[language] = "";
            // No picks are given, so both offers are passed over and the run holds no answer
            // action.
            f.Play(Array.Empty<int>(), reload: false);
            Assert.Equal(new[] { 6, 7, 10, 14 }, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, f.Gd.baseData.state);
        }
        finally
        {
            Loopship.Core.Setting.language = old;
        }
    }

    // ---- closing ------------------------------------------------------------------------------------------------------

    /// <summary>With Ardo and Fenna both asleep the event closes; the running mark it set in the loop is cleared, and
    /// stays clear when another close cleared it first (a flip would set it again).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_asleep_close_the_event_and_leave_the_running_mark_clear(bool runningBefore)
    {
        using var f = new SceneFixture("Ardo2Scenario:night");
        var gd = f.Build();
        var (ardo, fenna) = Seats(gd);
        int i = gd.sceOn.FindIndex(r => r.id == Slot);
        var sd = gd.sceOn[i];
        // These two checks make sure the stage really starts with a scene played and the mark set;
        // otherwise the clear mark at the end would prove nothing.
        Assert.NotEqual(0, sd.flg & Ardo2Scenario.OpeningPlayed);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        gd.chara[ardo].doa = 3;
        gd.RemakePeopleFlg();
        // One sleeper is not enough. Asking here, before Fenna is changed, shows that the close
        // depends on both.
        Assert.False(f.Scenario.ShouldClose(gd, ref sd), "Fenna still awake");
        // A doa of 2 is used here and 3 for Ardo, so the test covers two different ways of being
        // out.
        gd.chara[fenna].doa = 2;
        gd.RemakePeopleFlg();
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        // Clears the mark in advance, as another event's close would, to show that Close leaves it
        // clear and does not toggle it.
        if (!runningBefore) gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        // Closing this way is not completing: 0x2 stays clear, so the event can still open in a
        // later loop.
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x2);
    }

    /// <summary>At a decided loop's end the close test counts the roles from the seats itself, so a Kelmir put to sleep
    /// since the last count is seen: the crew's win keeps the event open for Ardo's ending when it is due.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void At_the_loops_end_the_close_test_reads_the_seats_as_they_stand(bool ardosTalkSeen, bool closes)
    {
        using var f = new SceneFixture("Ardo2Scenario:night");
        var gd = f.Build();
        var (_, fenna) = Seats(gd);
        // The role counts are taken while Fenna is still awake and are not renewed after she
        // sleeps, so they are stale on purpose when the close test runs.
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        if (ardosTalkSeen) gd.baseData.sce_ind_flg[Slot] |= Ardo2Scenario.ind_ArdoTalkSeen;
        // Fenna, the Kelmir, asleep since the counts were made
        gd.chara[fenna].doa = 3;
        // Only the masks are renewed here, not the role counts.
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_EndAtNight);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // With Ardo's talk seen his ending is due and the event must stay open; without it nothing
        // is left to wait for and it closes.
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref sd));
    }

    // ---- the endings --------------------------------------------------------------------------------------------------

    // reloaded at the night's save, Fenna's ending seen before -> (Ardo's ending; completed only after both)
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Ardos_ending_takes_the_crews_win_and_completes_the_event_only_after_fennas(bool reload, bool fennasSeen)
    {
        var start = new Start();
        // When Fenna's ending was not seen the extra step is null, and the fixture skips it.
        using var f = Fixture("Ardo2Scenario:ardo-ending", start,
            fennasSeen ? g => g.baseData.sce_ind_flg[Slot] |= Ardo2Scenario.ind_FennaEndSeen : null);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var (ardo, _) = Seats(gd);
        // Action 15 leads into either ending; 20 is Ardo's.
        Assert.Equal(new[] { 15, 20 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        // kept: a day on, Ardo taken by his flight before the result reads the loop
        Assert.Equal(4, img.day);
        Assert.Equal(2, gd.chara[ardo].doa);
        Assert.Equal(100u, img.gainExp);
        // The diary must hold an entry for action 20 with these very fields; other entries may
        // stand beside it.
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 20 && n.kakushi == 3 && n.talkerP == 0
                                           && n.mainP == 255 && n.tgtP == ardo);
        Assert.NotEqual(0, img.sce_ind_flg[Slot] & Ardo2Scenario.ind_ArdoEndSeen);
        // The completed mark is read after the record has closed, since reaching the result state
        // alone does not close it.
        UntilClosed(f);
        // Ardo's ending alone leaves 0x2 clear; it is set only when Fenna's had been seen before.
        Assert.Equal(fennasSeen, (img.sce_ind_flg[Slot] & 0x2) != 0);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
    }

    // stage, the player's pick (17 the player's word, -1 goes on), reloaded -> the actions that ran, Fenna's love change
    [Theory]
    [InlineData("Ardo2Scenario:fenna-ending", 17, false, new[] { 15, 16, 17, 18 }, 0.25f)]
    [InlineData("Ardo2Scenario:fenna-ending", -1, true, new[] { 15, 16, 18 }, 0.25f)]
    [InlineData("Ardo2Scenario:fenna-ending-sex1", -1, false, new[] { 15, 16, 19 }, 0f)]
    [InlineData("Ardo2Scenario:fenna-ending-sex1", 17, true, new[] { 15, 16, 17, 19 }, 0f)]
    public void Fennas_ending_closes_by_the_players_sex(string stage, int pick, bool reload, int[] ran, float love)
    {
        var start = new Start();
        using var f = Fixture(stage, start);
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var (_, fenna) = Seats(gd);
        // The last action tells the closings apart: 18 on the first stage, 19 on the sex1 stage.
        // The player's word, 17, goes in between without changing which one comes.
        Assert.Equal(ran, f.Ran);
        Assert.Equal("It's OK to grieve", f.Offers[0]);
        Assert.Equal(GameData.gs_Result, img.state);
        // Day 3 here against day 4 after Ardo's ending, which goes on for one more day.
        Assert.Equal(3, img.day);
        Assert.Equal(100u, img.gainExp);
        Assert.Equal(love, gd.chara[fenna].love[0] - start.Love[fenna], 0.002f);
        Assert.True(gd.chara[fenna].friendship[0] > start.Friend[fenna] + 0.1f || gd.chara[fenna].friendship[0] >= 0.999f);
        Assert.NotEqual(0, img.sce_ind_flg[Slot] & Ardo2Scenario.ind_FennaEndSeen);
        var scenes = img.memEventList[Ardo2Scenario.GalleryEvent].childImg;
        // Derived from the expected run, so the picture checks below follow the closing: 18
        // records scenes 3 and 5, 19 records scene 4, and each must leave the other's clear.
        bool walk = ran[^1] == 18;
        Assert.Equal(1u, scenes[2] & 1u);
        Assert.Equal(walk ? 1u : 0u, scenes[3] & 1u);
        Assert.Equal(walk ? 1u : 0u, scenes[5] & 1u);
        Assert.Equal(walk ? 0u : 1u, scenes[4] & 1u);
        Assert.Equal(0xC1u, img.memEventList[Ardo2Scenario.FennaGallery].childImg[2] & 0xC1u);
        UntilClosed(f);
        // Ardo's ending has not been seen on this stage, so the event closes without being
        // completed.
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2);
    }

    // Fenna's regard for the player at the crew's win -> whether her ending is due
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.49f, false)]
    public void Fennas_ending_is_due_from_her_regard_of_one_half(float regard, bool due)
    {
        using var f = new SceneFixture("Ardo2Scenario:fenna-ending", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // Written after the stage's own setup, which would otherwise overwrite the tested
                // regard. 0.5 is due and 0.49 is not, so the limit is inclusive.
                g.chara[g.personFromId[Ardo2Scenario.FennaId]].friendship[0] = regard;
            };
        });
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(due, f.Ran.Contains(16));
        // The lead-in 15 is tied to the ending: when hers is not due neither action runs, yet the
        // loop still reaches its result.
        Assert.Equal(due, f.Ran.Contains(15));
        Assert.Equal(GameData.gs_Result, f.Gd.baseData.state);
        UntilClosed(f);
        Assert.Equal(due, (f.Gd.baseData.sce_ind_flg[Slot] & Ardo2Scenario.ind_FennaEndSeen) != 0);
    }

    /// <summary>Once both endings are seen (two loops) the event is completed and never opens again; with one it still
    /// opens.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_both_endings_the_event_never_opens_again(bool ardosSeen)
    {
        using var f = new SceneFixture("Ardo2Scenario:fenna-ending", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // Stands for an earlier loop in which Ardo's ending was seen, so that one played
                // ending is enough to reach both.
                if (ardosSeen) g.baseData.sce_ind_flg[Slot] |= Ardo2Scenario.ind_ArdoEndSeen;
            };
        });
        f.Play(Array.Empty<int>(), reload: false);
        UntilClosed(f);
        var gd = f.Gd;
        // Both 0x2 and 0x4 must be set for this to be true; either one alone counts as not
        // completed.
        Assert.Equal(ardosSeen, (gd.baseData.sce_ind_flg[Slot] & 0x6) == 0x6);
        // the next loop's first morning with the same cast
        gd.sceOn.RemoveAll(r => r.id == Slot);
        // Day and state go back to the first morning, which the gate asks for, so a refusal can be
        // laid to the completed mark.
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_Morning);
        Assert.Equal(!ardosSeen, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void A_kelmir_win_closes_the_event_without_an_ending()
    {
        // The stage is prepared for the crew's win and then turned round in the hook, before any
        // play.
        using var f = new SceneFixture("Ardo2Scenario:ardo-ending", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // the Kelmir Fenna awake after all; everyone else but the player asleep
                var (ardo, fenna) = Seats(g);
                g.chara[fenna].doa = 0;
                // Starts at seat 1, so the player in seat 0 stays awake along with Fenna.
                for (int s2 = 1; s2 < g.chara.Count; s2++)
                    if (s2 != fenna) g.chara[s2].doa = 3;
                // Comes after every doa has been written, because the masks are made from the
                // seats as they stand at the call.
                g.RemakePeopleFlg();
                // The role counts are renewed as well, so they show the Kelmir awake before the
                // loop is decided.
                Loopship.Game.Rules.Ravud.MakeYakuAliveNum(g);
            };
        });
        f.Play(Array.Empty<int>(), reload: false);
        // 15 leads into both endings, so its absence rules out either one.
        Assert.DoesNotContain(15, f.Ran);
        Assert.DoesNotContain(f.Gd.sceOn, r => r.id == Slot);
    }
}
