/*
 * Plays the stages of Wylo1Scenario to their end and compares the actions that ran, the saved
 * marks and the gallery with fixed values. Where a full playthrough would hide the reason for a
 * result, tests build the stage, change one thing, and call CanOpen, SelectUser or Close directly.
 * In the SelectUser tests an action counts as a candidate when it leaves a power above zero. Some
 * tests write to the static Data.Chara, which outlives a fixture, so they must put it back
 * themselves.
 */
using Loopship.Content.Events.Wylo;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>Wylo's first event played through the scene fixture from its stages, straight and reloaded at the saves
/// it crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Wylo1ScenarioTests
{
    /// <summary>
    /// Serves both as the index of the event's saved marks in sce_ind_flg and as the id of its
    /// running record in sceOn.
    /// </summary>
    private const int Slot = 60;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_morning_is_taken_over_into_the_room_and_leads_straight_into_the_discussion(bool reload)
    {
        float before = 0f;
        // The starting friendship is read after the stage has prepared itself, since a value read
        // earlier could miss what the stage sets. It is the baseline for the check that Wylo has
        // warmed by more than 0.1.
        using var f = new SceneFixture(nameof(Wylo1Scenario), s => After(s, gd => before = gd.chara[gd.personFromId[6]].friendship[0]));
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int w = gd.personFromId[Wylo1Scenario.WyloId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        // The mask covers bits 0 to 5 and 0x6 is bits 1 and 2, so the check also fails if the
        // scene hands out another of those notes.
        Assert.Equal(0x6UL, gd.chara[w].allFlg & 0x3FUL);
        // Bits 0 and 8 must be set and bits 1 to 7 clear. That includes 0x2, the completion mark,
        // so this scene alone must not finish the event.
        Assert.Equal(0x101, img.sce_ind_flg[Slot] & 0x1FF);
        Assert.Equal(GameData.sf_LoopOwned | GameData.sf_EventRunning, img.sce_flg & (GameData.sf_LoopOwned | GameData.sf_EventRunning));
        Assert.Equal(0UL, img.sce_flg & GameData.sf_WyloTrusted);
        var ev = img.memEventList[Wylo1Scenario.GalleryEvent];
        Assert.Equal(0xFu, ev.childImg[0]);
        Assert.Equal(1u, ev.sceneList & 1u);
        Assert.NotEqual(255, img.memEventRedistedList[Wylo1Scenario.GalleryEvent]);
        Assert.True(gd.chara[w].friendship[0] > before + 0.1f, "Wylo warms to the player");
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // MorningPlayed lives in the loop's own record, not in the saved marks. Close reads it
        // later to decide whether the running mark is to be cleared.
        Assert.Equal(Wylo1Scenario.MorningPlayed, sd.flg & Wylo1Scenario.MorningPlayed);
        Assert.Equal(1, gd.pos);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_loop_opens_without_the_takeover_and_favours_Wylos_requests_from_its_first_morning(bool taught)
    {
        // 0x100 is the mark the first-morning test finds set at its end, so this stage starts as a
        // later loop would. Adding 0x400 stands for the skill having been taught, and Wylo's
        // requests are then no longer favoured.
        using var f = new SceneFixture(nameof(Wylo1Scenario), s => After(s, gd =>
            gd.baseData.sce_ind_flg[Slot] |= (ushort)(0x100 | (taught ? 0x400 : 0))));
        f.Play(Array.Empty<int>(), reload: false);
        var img = f.Gd.baseData;
        // No action may run, yet the record must still be in sceOn: the event opens quietly and
        // acts through the favour flag.
        Assert.Empty(f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Contains(f.Gd.sceOn, r => r.id == Slot);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning); // the day's own opening owns the loop, not the event
        Assert.Equal(taught ? 0UL : GameData.sf_WyloTrusted, img.sce_flg & GameData.sf_WyloTrusted);
    }

    // what the loop changes -> the event opens on its first morning
    [Theory]
    [InlineData("loop 40 charm 0", true)]
    [InlineData("loop 39 charm 0", false)]
    [InlineData("loop 25 charm 0.29", false)]
    [InlineData("loop 25 charm 0.3", true)]
    [InlineData("loop 24 charm 1", false)]
    [InlineData("loop 24 charm 0 note 1", true)]
    [InlineData("player crew", false)]
    [InlineData("Wylo crew", false)]
    [InlineData("day 2", false)]
    [InlineData("loop owned", false)]
    [InlineData("event running", false)]
    [InlineData("completed", false)]
    public void The_event_opens_on_the_first_morning_of_a_loop_of_two_Kelmir_by_loop_charm_or_note(string change, bool opens)
    {
        // Stays null until the abilities have been copied, so a failure while building the stage
        // does not make the finally block restore something that was never saved.
        float[]? kept = null;
        try
        {
            using var f = new SceneFixture(nameof(Wylo1Scenario));
            var gd = f.Build();
            var img = gd.baseData;
            int w = gd.personFromId[Wylo1Scenario.WyloId];
            kept = Data.Chara[0].abil.ToArray();
            var parts = change.Split(' ');
            // The length check keeps "loop owned" out of this branch, as it also starts with
            // "loop" but has two parts. "loop 25 charm 0.3" has four parts, and "loop 24 charm 0
            // note 1" has six, which is what sets the note bit below.
            if (parts[0] == "loop" && parts.Length >= 4)
            {
                img.loop = ushort.Parse(parts[1]);
                // The invariant culture makes "0.29" parse the same on a machine whose decimal
                // sign is a comma. The rows bracket the limits: loop 40 opens with no charm, loop
                // 25 needs 0.3, and loop 24 does not open even with charm 1 unless the note is
                // known.
                Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
                if (parts.Length > 4) gd.chara[w].allFlg |= 0x2UL;
            }
            else
            {
                // Loop 40 opens the event by itself, as the first row shows, so a refusal in the
                // cases below can come from nothing but the change made there.
                img.loop = 40;
                switch (change)
                {
                    case "player crew": gd.chara[0].i_yaku = (int)Y.y_Murabito; break;
                    case "Wylo crew": gd.chara[w].i_yaku = (int)Y.y_Murabito; break;
                    case "day 2": img.day = 2; break;
                    case "loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
                    case "event running": img.sce_flg |= GameData.sf_EventRunning; break;
                    case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
                }
            }
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally
        {
            if (kept is not null) Data.Chara[0].abil = kept.ToList();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_partner_Wylo_waits_in_the_dormitory_and_from_then_on_the_discussion_favours_him(bool reload)
    {
        using var f = new SceneFixture("Wylo1Scenario:dormitory");
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int w = gd.personFromId[Wylo1Scenario.WyloId];
        Assert.Equal(new[] { 3, 4 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // The byte holds the seat of the one waiting in its low bits, with the top bit set beside
        // it. Seat 4, for example, would give 0x84.
        Assert.Equal((byte)(0x80 | w), gd.placeUsed[Wylo1Scenario.Dormitory]);
        // Masking with both marks proves two things at once: the dormitory visit is recorded and
        // the private-room visit is not.
        Assert.Equal(Wylo1Scenario.SeenDormitory, img.sce_ind_flg[Slot] & (Wylo1Scenario.SeenDormitory | Wylo1Scenario.SeenSkill));
        Assert.Equal(GameData.sf_WyloTrusted, img.sce_flg & GameData.sf_WyloTrusted);
        Assert.Equal(0u, img.gainExp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_partner_Wylo_waits_in_a_private_room_and_teaches_the_player_to_cooperate(bool reload)
    {
        using var f = new SceneFixture("Wylo1Scenario:skill");
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int w = gd.personFromId[Wylo1Scenario.WyloId], vesa = gd.personFromId[1];
        Assert.Equal(new[] { 5, 6 }, f.Ran);
        // RanBy pairs each action with the seat that performed it, so this also fails if the right
        // actions were run by someone other than Wylo.
        Assert.Equal(new[] { (5, w), (6, w) }, f.RanBy);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal((byte)(0x80 | w), gd.placeUsed[Wylo1Scenario.PrivateRoom]);
        Assert.Equal(1UL << Wylo1Scenario.CooperationSkill, gd.chara[0].allFlg & (1UL << Wylo1Scenario.CooperationSkill));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(Wylo1Scenario.SeenSkill, img.sce_ind_flg[Slot] & (Wylo1Scenario.SeenDormitory | Wylo1Scenario.SeenSkill));
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2); // taught, not completed
        Assert.Contains(shown, d => d.Lines == 3); // the skill's dialog
        // Seat 0 is the player and -1 means absent, so a positive seat shows that the person with
        // id 1 is really there as somebody else.
        Assert.True(vesa > 0);
    }

    // the partners Wylo has when the player walks in -> whether the private-room visit is a candidate
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 3 }, true)]
    [InlineData(new[] { 5, 3 }, true)]
    public void The_private_room_visit_needs_a_partner_still_there_to_speak_of(int[] partnerSeats, bool candidate)
    {
        using var f = new SceneFixture("Wylo1Scenario:skill");
        var gd = f.Build();
        int w = gd.personFromId[Wylo1Scenario.WyloId];
        ushort set = 0;
        foreach (int s in partnerSeats) set |= (ushort)(1 << s);
        // Partners are kept as one bit per seat. Seats 5 and 3 give 32 + 8 = 40, and the lowest
        // set bit, seat 3, must become the target whatever order the row lists them in.
        gd.chara[w].buf[7] = set;
        gd.chara[w].place = Wylo1Scenario.PrivateRoom;
        gd.baseData.place = Wylo1Scenario.PrivateRoom;
        var sd = new GameData.scenarioData { id = Slot, mainP = w, targetP = 0, flg = 0x8000 | Wylo1Scenario.InPrivateRoom | 0x3 };
        var ad = new GameData.actionData();
        // Initialize comes before SelectUser so that the power read afterwards is what the
        // selection left and not an unset value.
        ad.Initialize();
        f.Scenario.actions[6].SelectUser(ref sd, ref ad);
        Assert.Equal(candidate, ad.power > 0f);
        if (candidate) Assert.Equal(partnerSeats.Min(), ad.targetP);
    }

    // the phase's opening record and the loop's mark -> the exchange is a candidate
    [Theory]
    [InlineData("request accepted by the crew", true)]
    [InlineData("no opening record", false)]
    [InlineData("another's request", false)]
    [InlineData("accepted by a Kelmir", false)]
    [InlineData("not favoured", false)]
    public void The_exchange_follows_only_Wylos_request_accepted_by_someone_not_a_Kelmir_while_favoured(string change, bool candidate)
    {
        using var f = new SceneFixture(nameof(Wylo1Scenario));
        var gd = f.Build();
        int w = gd.personFromId[Wylo1Scenario.WyloId], crew = gd.personFromId[3];
        gd.baseData.sce_flg |= GameData.sf_WyloTrusted;
        // The stage's own records are dropped and the counter reset with them, so the opener built
        // here is the one record the action can find.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        var opener = new GameData.actionData();
        opener.Initialize();
        opener.mainP = w;
        opener.targetP = crew;
        switch (change)
        {
            case "another's request": opener.mainP = gd.personFromId[5]; break;
            // Seat 0 is the player, who is a Kelmir on this stage; the event does not open for a
            // player of the crew.
            case "accepted by a Kelmir": opener.targetP = 0; break;
            case "not favoured": gd.baseData.sce_flg &= ~GameData.sf_WyloTrusted; break;
        }
        if (change != "no opening record") gd.actionsDid.Add(opener);
        var sd = new GameData.scenarioData { id = Slot, mainP = w, targetP = 0, flg = 0x3 };
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[2].SelectUser(ref sd, ref ad);
        Assert.Equal(candidate, ad.power > 0f);
        if (!candidate) return;
        Assert.Equal(crew, ad.targetP);
        // The mask has Wylo's bit and no other, so he alone may perform the exchange.
        Assert.Equal(1 << w, (int)ad.canPlayUser);
    }

    [Theory]
    [InlineData("Wylo1Scenario:end", false)]
    [InlineData("Wylo1Scenario:end-taught", true)]
    public void The_kelmir_win_plays_the_lobby_scene_and_completes_only_once_the_skill_was_taught(string stage, bool completes)
    {
        // Both runs share one test body, each with a fresh fixture, so nothing the straight run
        // leaves in its game state can help the reloaded one.
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            var shown = f.RecordDialogs();
            f.Play(Array.Empty<int>(), reload);
            var gd = f.Gd;
            var img = gd.baseData;
            Assert.Equal(new[] { 7, 8 }, f.Ran);
            Assert.Equal(GameData.gs_Result, img.state);
            Assert.Equal(Wylo1Scenario.SeenEnd, img.sce_ind_flg[Slot] & Wylo1Scenario.SeenEnd);
            // The scene is marked as seen in both stages, but 0x2 is set just where the skill had
            // been taught. A win without it therefore leaves the event open for another loop.
            Assert.Equal(completes ? 0x2 : 0, img.sce_ind_flg[Slot] & 0x2);
            Assert.Equal(completes ? 1 << Wylo1Scenario.WyloId : 0, img.sce_ind_charaFlg[Slot]);
            Assert.Equal(1u << 6, img.memEventList[Wylo1Scenario.GalleryEvent].childImg[0] & (1u << 6));
            Assert.True(img.gainExp >= 50u);
            // Two dialogs appear in this order, of two lines and then one, whether or not the
            // event completes.
            Assert.Equal(new[] { 2, 1 }, shown.Select(d => d.Lines).ToArray());
        }
    }

    // the loop's running mark before the close -> after it (the morning scene's loop clears it, never sets it)
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_close_clears_the_running_mark_of_the_morning_scenes_loop(bool morningPlayed, bool running, bool after)
    {
        // The third row is the guard: when the morning scene was not played this loop, a running
        // mark found at the close is left alone. Clearing it regardless would pass the first two
        // rows and fail there.
        using var f = new SceneFixture(nameof(Wylo1Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        // The mark is forced both ways, so the case does not depend on what the built stage
        // happened to hold.
        img.sce_flg = running ? img.sce_flg | GameData.sf_EventRunning : img.sce_flg & ~GameData.sf_EventRunning;
        var sd = new GameData.scenarioData { id = Slot, mainP = gd.personFromId[6], targetP = 0,
            flg = (ushort)(0x3 | (morningPlayed ? Wylo1Scenario.MorningPlayed : 0)) };
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(after, (img.sce_flg & GameData.sf_EventRunning) != 0);
    }

    /// <summary>Runs <paramref name="also"/> after the stage's own preparation.</summary>
    private static void After(SceneStage stage, Action<GameData> also)
    {
        // The old delegate is kept in a local because the new one must call it. Reading
        // stage.Prepare inside the lambda would find the lambda itself and recurse without end.
        var prepare = stage.Prepare;
        stage.Prepare = gd =>
        {
            prepare?.Invoke(gd);
            also(gd);
        };
    }
}
