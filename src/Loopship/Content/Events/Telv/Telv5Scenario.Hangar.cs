/*
 * Registers the actions of the event's hangar and corridor nights and builds the scenes they play.
 * In free time a selector reserves the hangar, with or without Miro, and puts Placed and an
 * occupant mark in sd.flg; the at-place selectors then match those marks. Within a night, the
 * action bits passed as needs, forbids and sets carry play from one step to the next. Results go
 * into sce_ind_flg[sd.id], where later selectors and EndingDue read them. The closing steps hand
 * over to the engineer's selection, and the scene methods share the helpers for the screens, the
 * guide's picture and the closing fade.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Telv;

// The later nights of Telvari's fifth event: the confrontation's answers and its end in the corridor, Miro's line after
// a talk with her, the empty hangar with the guide's word, and Miro alone in the hangar: her talk's early end when she
// or the player is a Kelmir, or the corridor, the player's word and her last hangar talk. Lines name their switches in
// the order W (wait), N (camera stays), C (portraits kept); every line shows the role badges unless it says otherwise.
public partial class Telv5Scenario
{
    /// <summary>The event's pictures: the hangar, the shuttle's console, the launch, the stars.</summary>
    public static readonly string[] Pictures = { "ivep14_04_0", "ivep14_04_1", "ivep14_04_2", "ivep14_04_3" };

    /// <summary>
    /// AskMiroToStop switches the hangar's picture on and later off under this one key, so both
    /// calls have to use the same value.
    /// </summary>
    private const int PictureKey = 10000;

    /// <summary>
    /// The layers a closing fade takes away. The second set adds 35, the layer GuideIn fills, for a
    /// scene that ends with the guide still showing; MiroAlone removes layer 35 itself, so the
    /// talks that follow it close with the first set.
    /// </summary>
    private static readonly uint[] s_closing = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        s_closingWithGuide = { 0, SceneKit.Portraits, 35, SceneKit.WindowLayer };

    /// <summary>
    /// Where forbids is the complement of needs, an action wants exactly those bits; a bit missing
    /// from both is optional. After an answer in the confrontation the bits are 4 and 5: bit 5
    /// falls under the answers' ~Bit(4), so neither can be given again, while action 7 tolerates it
    /// and runs with or without an answer. Its own bit 6 then bars action 7 as well.
    /// </summary>
    private void HangarActions()
    {
        ulong atPlace = States(gs_AtPlace), freeTime = States(gs_FreeTime);

        // 5, 6: the player's answers in the confrontation (commands).
        Act(atPlace, label: 32, offered: true, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0, priority: 30,
            select: InTheHangar(Placed, 0f, ardoMain: true, offered: true),
            scene: static s =>
            {
                int ardo = Seat(G, ArdoId), miro = s.P;
                s.Show(ardo, 2, 0).At(2).Say(33, 4, Me, miro, W | C).Say(34, 5, miro, Me).At(1);
            },
            doAfter: static (ref scenarioData _, ref actionData ad) => G.ChangeFriend(ad.targetP, Me, -0.4f, false));
        // Takes the same bits as the other answer and also sets bit 5, so choosing one rules out
        // the other. Either costs the same 0.4 of the target's friendship towards the player.
        Act(atPlace, label: 35, offered: true, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0, priority: 30,
            select: InTheHangar(Placed, 0f, ardoMain: true, offered: true), scene: AskMiroToStop,
            doAfter: static (ref scenarioData _, ref actionData ad) => G.ChangeFriend(ad.targetP, Me, -0.4f, false));

        // 7: the confrontation goes on: Ardo leaves, Miro in the corridor.
        Act(atPlace, label: 39, needs: Bit(4), forbids: ~(Bit(4) | Bit(5)), sets: Bit(6), clears: af_First, priority: 30,
            select: InTheHangar(Placed, 1f, ardoMain: true), scene: TheCorridorAfterArdo,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // The confrontation is recorded twice: in this record's flags and in the event's
                // individual flags. Action 8 tests the second, so without it Miro's line after a
                // talk would not come up.
                sd.flg |= Confronted;
                G.baseData.sce_ind_flg[sd.id] |= ind_Confronted;
                G.setBias = true;
            },
            finAtHere: ToTheEngineer);

        // 8: Miro's line after the player's talk with her (the talk take-over).
        Act(atPlace, label: 46, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // Without a talk partner the action data stays untouched. With one, both persons
                // are filled in before the remaining tests, and a failed test just leaves the
                // power unraised.
                if (!TalkPartner(out int talked)) return;
                ad.mainP = talked;
                ad.targetP = Me;
                // The line is for a talk with Miro herself, with Ardo aboard and the confrontation
                // behind them, and not while the hangar is reserved for a meeting.
                if ((sd.flg & Placed) != 0 || Seat(gd, ArdoId) < 0 || (Ind(gd) & ind_Confronted) == 0 || talked != sd.mainP) return;
                ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int miro = ad.mainP;
                // Row 6 holds who has spoken in this phase, so Miro counts as having had her say.
                gd.peopleFlg[6] |= (ushort)(1 << miro);
                // Ardo awake comes first, even if her last talk has been seen. With him out of
                // play, row 48 follows that last talk and row 49 stands for the time before it.
                int row = Awake(gd, Seat(gd, ArdoId)) ? 47 : (Ind(gd) & ind_LastTalk) != 0 ? 48 : 49;
                Scene(sd, ad).At(gd.pos).Say(row, row == 47 ? 5 : 1, miro, ad.targetP, Line.None, ad.targetP).At(1);
            },
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                var gd = G;
                int miro = ad.mainP;
                // The seat is checked before it is used as an index into chara.
                if (!gd.IsSeat(miro)) return;
                gd.GainKelm(miro, 0.0005f);
                // Capped at 1: from 0.98 the sum would be 1.01 and is stored as 1.
                gd.chara[miro].scenarioRes = Math.Min(gd.chara[miro].scenarioRes + 0.03f, 1f);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                // The line itself was played without a closing, so the fade and the unloading of
                // the place happen here. ToTheEngineer has no fade, because the scenes of the
                // actions that use it close themselves.
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
                Scene(sd).CrossFade(s_closing, 50002, 0.25f, removeFrom: true).UnloadPlace().WaitFade(true, true, 50002);
            });

        // 9, 10: the empty hangar: reserved with nobody in it, and the player there with the guide's word.
        Act(freeTime, label: 50, needs: af_First, forbids: ~af_First, sets: 0, clears: af_First, priority: 30,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // MeetingsOver and Placed keep a second meeting from being reserved on the same
                // record; the individual flags keep the empty hangar from coming up again once it,
                // or Miro's last talk, has been seen.
                if ((sd.flg & (MeetingsOver | Placed)) != 0 || (Ind(gd) & (ind_HangarSeen | ind_LastTalk)) != 0) return;
                // Awake is also false for a seat of -1, so somebody who is not aboard counts as
                // absent here.
                if (Awake(gd, sd.mainP) || Awake(gd, Seat(gd, ArdoId))) return;
                // The length is tested first, so that a short table is not indexed past its end.
                // 255 is the value of a place nobody has taken.
                if (gd.placeUsed.Length <= Hangar || gd.placeUsed[Hangar] != 255) return;
                ad.power = 100f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // Both occupant marks are cleared before one is set, so a reserved hangar carries
                // either EmptyMark or MiroAloneMark and the at-place selectors cannot mistake one
                // night for the other. No person's place is changed, since nobody goes there.
                sd.flg = (ushort)((sd.flg & ~(MiroAloneMark | EmptyMark)) | Placed | EmptyMark);
                G.placeUsed[Hangar] = EmptyHangarMark;
                G.forwardNext = true;
            },
            finish: static () => G.forwardNext = true);
        Act(atPlace, label: 51, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First, priority: 30,
            select: InTheHangar(Placed | EmptyMark, 100f, ardoMain: true), scene: TheEmptyHangar,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // ind_HangarSeen stops action 9 but is not tested by action 11, so having seen the
                // empty hangar does not rule out meeting Miro there.
                sd.flg |= MeetingsOver;
                G.baseData.sce_ind_flg[sd.id] |= ind_HangarSeen;
                ChangeSceOnFlg(G, ref sd, sof_Finish);
            },
            finAtHere: ToTheEngineer);

        // 11, 12: Miro alone in the hangar.
        Act(freeTime, label: 56, needs: af_First, forbids: ~af_First, sets: 0, clears: af_First, priority: 30,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int miro = sd.mainP;
                if ((sd.flg & (MeetingsOver | Placed)) != 0 || (Ind(gd) & ind_LastTalk) != 0) return;
                // Miro must still be without a place (255), or the reservation would overwrite
                // where she is already going.
                if (!Awake(gd, miro) || Awake(gd, Seat(gd, ArdoId)) || gd.chara[miro].place != 255) return;
                if (gd.placeUsed.Length <= Hangar || gd.placeUsed[Hangar] != 255) return;
                ad.mainP = miro;
                ad.power = 100f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int miro = sd.mainP;
                // The counterpart of action 9's marking: EmptyMark goes and MiroAloneMark comes,
                // which is what actions 12 to 16 select on.
                sd.flg = (ushort)((sd.flg & ~EmptyMark) | Placed | MiroAloneMark);
                gd.peopleFlg[5] |= (ushort)(1 << miro);
                // Her place and the hangar's entry are written together and have to agree: she
                // points to the room and the room to her seat. For seat 3 the entry is 3 | 0x80 =
                // 131; seats stay below 16, so it can never equal the free value 255.
                gd.chara[miro].place = Hangar;
                gd.placeUsed[Hangar] = (byte)(miro | 0x80);
                gd.forwardNext = true;
            },
            finish: static () => G.forwardNext = true);
        // Sets af_Done, the bit that both action 13 and action 14 wait for. Their selectors test
        // KelmirAmongUs in opposite senses, so one of the two can follow.
        Act(atPlace, label: 57, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 30,
            select: InTheHangar(Placed | MiroAloneMark, 100f, ardoMain: false), scene: MiroAlone);

        // 13: her talk ends early: she or the player is a Kelmir.
        Act(atPlace, label: 66, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0, priority: 30,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // InTheHangar returns a selector, which is called on the spot with the same data
                // once the extra condition holds; otherwise the action data is left as it came.
                // Setting 0xFFFF afterwards puts every bit in place, so the forbids of the other
                // steps block them.
                if (!KelmirAmongUs(G, sd.mainP)) return;
                InTheHangar(Placed | MiroAloneMark, 1f, ardoMain: false)(ref sd, ref ad);
            },
            scene: TheTalkBreaksOff,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // ind_LastTalk is not set on this branch, so a talk broken off here neither
                // satisfies EndingDue nor counts as her last talk in action 11.
                sd.flg |= MeetingsOver;
                G.baseData.sce_ind_flg[sd.id] |= ind_KelmirBranch;
                ChangeSceOnFlg(G, ref sd, sof_Finish);
            },
            finAtHere: ToTheEngineer);

        // 14 to 16: her talk goes on into the corridor, the player's word (a command), her last talk.
        Act(atPlace, label: 72, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 30,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // The reverse of action 13's test, so the corridor is reached when neither Miro
                // nor the player is a Kelmir.
                if (KelmirAmongUs(G, sd.mainP)) return;
                InTheHangar(Placed | MiroAloneMark, 100f, ardoMain: false)(ref sd, ref ad);
            },
            scene: IntoTheCorridor);
        // A command with power 0. Once given it sets bit 3, which its own forbids covers, so it
        // cannot be repeated; action 16 accepts bit 3 either present or absent and needs no word
        // from the player.
        Act(atPlace, label: 76, offered: true, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            priority: 30, select: InTheHangar(Placed | MiroAloneMark, 0f, ardoMain: false, offered: true),
            scene: static s => s.At(1).Say(77, 5, Me, s.P, W | C).Say(78, 7, s.P, Me),
            after: static () => G.RegMemEvent(12, 2, 7, true));
        Act(atPlace, label: 79, needs: Bit(2), forbids: ~(af_Done | Bit(2) | Bit(3)), sets: Bit(8), clears: 0, priority: 30,
            select: InTheHangar(Placed | MiroAloneMark, 1f, ardoMain: false), scene: MirosLastTalk,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // The gallery entry of the player's word is registered here too, so it is gained
                // even when the player stayed silent. ind_LastTalk is the mark EndingDue asks for.
                // Unlike actions 10 and 13 this does not raise sof_Finish: the ending's actions
                // belong to the same event and raise it with sof_Complete.
                var gd = G;
                gd.RegMemEvent(12, 2, 5, true);
                gd.RegMemEvent(12, 2, 7, true);
                gd.ChangeLove(sd.mainP, Me, 0.1f);
                sd.flg |= MeetingsOver;
                gd.baseData.sce_ind_flg[sd.id] |= ind_HangarSeen | ind_LastTalk;
            },
            finAtHere: ToTheEngineer);
    }

    /// <summary>
    /// Shared finish of actions 7, 10, 13 and 16. It changes the state without touching the screen,
    /// so a scene that uses it must have faded out and unloaded its place already.
    /// </summary>
    private static readonly ActionContents._FinAtHere ToTheEngineer = static (ref scenarioData _, ref actionData _) =>
    {
        G.forwardNext = true;
        G.SetState(gs_SelectEngineer);
    };

    private static bool KelmirAmongUs(GameData gd, int miro) => IsKelmir(gd, miro) || IsKelmir(gd, Me);

    /// <summary>The scene's closing fade into 40002 with the music sunk, the place unloaded.</summary>
    private static SceneKit ClosingFade(SceneKit s, uint[] layers, float pause)
        => s.Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(layers, 40002, 1f, removeFrom: true).UnloadPlace().Wait(pause);

    /// <summary>Action 6: the player asks Miro to stop; her face under the hangar's picture, Ardo, and Miro again.</summary>
    private static void AskMiroToStop(SceneKit s)
    {
        int ardo = Seat(G, ArdoId), miro = s.P;
        // Each of the three changes of view keeps one order: start the cross-fade on 30, swap what
        // is shown, then wait for the fade, so the swap is covered by it. The picture switched on
        // in the first change is switched off in the second, before Ardo is shown.
        s.Show(ardo, 2, 0).At(2).Say(36, 4, Me, miro, C)
            .Music("bgm04", 0.1f, 0.4f).TextWait()
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide().Sprite(SceneKit.Portraits, PictureKey, true).Camera(2).WaitCamera(true, 0, SceneKit.Portraits)
            .WaitFade(true, true, 30)
            .Say(37, 5, miro, Me, W | N | C)
            .FadeMusic(-1f, 1f, 0.6f)
            .CrossFade(s_backAndPortraits, 30, 0.25f, type: 2, removeFrom: false)
            .Hide().Sprite(SceneKit.Portraits, PictureKey, false).Show(ardo, 0, 1).Clip(s_backAndPortraits, s_centre, 0f, 1f)
            .WaitFade(true, true, 30).Wait(1.2f)
            .Say(38, 4, miro, Me, N | C, Me).Wait(0.6f)
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide().Show(miro, 4, 2).Camera(2).WaitCamera(true, 0, SceneKit.Portraits).WaitFade(true, true, 30).At(1);
    }

    /// <summary>Action 7: Ardo's last word and the corridor, Miro's lines there (the music comes in on her second line).</summary>
    private static void TheCorridorAfterArdo(SceneKit s)
    {
        var sp = Data.sp!;
        int miro = s.P, ardo = Seat(G, ArdoId);
        s.FadeMusic(-1f, 0.85f, 0.4f).At(1).Say(40, 1, ardo, Nobody, W)
            .FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(s_backAndPortraits, 30, 0.4f, removeFrom: true).UnloadPlace().Unload(Pictures[0])
            .LoadPlace(Corridor, false).WaitLoad().Se("se_jidoudoa").WaitFade(true, true, 30).Wait(0.6f)
            .Step(_ =>
            {
                // The screens are set up again for the new place with a black cover on layer 30 in
                // the same step, so Miro can be placed behind it before the cross-fade lifts it.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 5, 1).Clip(s_backAndPortraits, s_closeUp, 0f, 1f)
            .CrossFade(s_layer30, 31, 0.4f, wait: true, removeFrom: true).Wait(0.2f)
            .Say(41, 5, miro, Me, W | N | C).Say(42, 0, miro, Me)
            .WaitLine(0, endFrame: true).Music("bgm17", 0f, 0.75f).TextWait()
            .Say(43, 6, miro, Me, W | N).Say(44, 3, miro, Nobody, W | N).Wait(0.4f).Say(45, 0, miro, Me, W | N, Me);
        // ClosingFade starts the fade on 40002 but does not wait for it to end; the caller waits
        // on the same number, which leaves room for a note in between.
        ClosingFade(s, s_closing, 0f).WaitFade(true, true, 40002).Wait(0.4f);
        // A plain assignment, not a step of the chain, so it takes effect when this method runs.
        G.forwardNext = true;
    }

    /// <summary>Action 10: the empty hangar, the guide's word about the shuttle.</summary>
    private static void TheEmptyHangar(SceneKit s)
    {
        s.Wait(0.45f).Se("se_jidoudoa");
        // The screens have to be set before the cross-fade from the arrival cover reveals them.
        RoomWindow(s)
            .CrossFade(s_arrival, 50003, 0.3f, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(52, 3, Me, Nobody, N | C).Music("bgm17", 0f, 0.85f).TextWait()
            .Camera(0).WaitCamera(true, 0, SceneKit.Portraits).Wait(0.4f)
            .Camera(2).WaitCamera(true, 0, SceneKit.Portraits).Wait(0.4f)
            .FadeMusic(-1f, 0.5f, 1f);
        // The guide's picture is not removed in this scene, which is why the closing below takes
        // the set of layers that includes 35.
        GuideIn(s)
            .At(-1).Say(53, -1, SceneKit.Guide, Me, W | C, Me).Say(54, -1, SceneKit.Guide, Me, W | N | C)
            .Wait(0.2f).At(1).Say(55, 3, Me, Nobody, W | N | C);
        ClosingFade(s, s_closingWithGuide, 0f).WaitFade(true, true, 40002).Wait(0.4f);
        G.forwardNext = true;
    }

    /// <summary>Action 12: Miro waiting alone in the hangar, the guide's record of the nights there.</summary>
    private static void MiroAlone(SceneKit s)
    {
        int miro = s.P;
        s.Wait(0.45f).Se("se_jidoudoa");
        RoomWindow(s)
            .Show(miro, 0, 1).Clip(s_backAndPortraits, s_wide, 0f, 1f)
            .CrossFade(s_arrival, 50003, 0.3f, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(58, 0, miro, Nobody, N | C).Music("bgm17", 0f, 0.85f).TextWait()
            .FadeMusic(-1f, 0.45f, 1f);
        // Layer 35 is removed before the guide's last line, so the next action starts without the
        // picture. There is no closing fade, since action 13 or 14 goes on in the same room.
        GuideIn(s)
            .At(-1).Say(59, -1, SceneKit.Guide, Nobody, W | C, Me).Say(60, -1, SceneKit.Guide, Nobody, W | N | C)
            .At(1).Say(61, 5, miro, Nobody, W)
            .At(-1).Say(62, -1, SceneKit.Guide, miro, W | C)
            .FadeMusic(-1f, 0.85f, 1.6f)
            .At(1).Say(63, 0, miro, Nobody, W).Say(64, 0, miro, Nobody, W | N | C)
            .Remove(35)
            .At(-1).Say(65, -1, SceneKit.Guide, miro, C).At(1);
    }

    /// <summary>Action 13: Miro breaks off; her note when it is new.</summary>
    private static void TheTalkBreaksOff(SceneKit s)
    {
        var gd = G;
        int miro = s.P;
        // Bit 3 of allFlg stands for note 3, the number passed to SpecialNote below, so a note
        // already held is not given again.
        bool noted = gd.IsSeat(miro) && (gd.chara[miro].allFlg & (1UL << 3)) != 0;
        s.At(1).Say(67, 5, miro, Nobody, W).FadeMusic(-1f, 0.4f, 1f);
        // If both are Kelmir, Miro's own line is the one spoken; the other is for when the player
        // alone is one.
        if (IsKelmir(gd, miro)) s.Say(68, 3, miro, Me, W | N);
        else s.Say(69, 3, miro, Me, W | N, Me);
        s.Say(70, 0, miro, Me, W | N, Me);
        ClosingFade(s, s_closing, 0.75f);
        // Stands between the start of the closing fade, with its pause of 0.75, and the wait for
        // its end, so the note comes up during the closing.
        if (!noted) s.SpecialNote(miro, 3, 71, endFrame: false, exp: 50);
        s.WaitFade(true, true, 40002).Wait(0.4f);
        gd.forwardNext = true;
    }

    /// <summary>Action 14: the guide opens the corridor door; Miro where she lost the player last time.</summary>
    private static void IntoTheCorridor(SceneKit s)
    {
        var sp = Data.sp!;
        int miro = s.P;
        // The portrait is loaded and waited for before the step that swaps it in, and it stays
        // loaded past this action because her last talk goes on in the same corridor.
        // MirosLastTalk unloads it.
        s.At(1).Say(73, 5, miro, Nobody, W).At(-1).Say(74, -1, SceneKit.Guide, miro, W | C)
            .FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(s_backAndPortraits, 30, 0.4f, removeFrom: true).UnloadPlace()
            .LoadPlace(Corridor, false).WaitLoad().Se("se_jidoudoa").WaitFade(true, true, 30)
            .Load(MiroPortrait).Wait(0.6f).WaitLoad()
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(MiroId, MiroPortrait, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 0, 1).Clip(s_backAndPortraits, s_wide, 0f, 1f)
            .CrossFade(s_layer30, 31, 0.4f, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(75, 0, miro, Me, N | C)
            .Music("bgm03", 0f, 0.85f);
    }

    /// <summary>Action 16: Miro's last hangar talk, her note when it is new.</summary>
    private static void MirosLastTalk(SceneKit s)
    {
        var gd = G;
        int miro = s.P;
        bool noted = gd.IsSeat(miro) && (gd.chara[miro].allFlg & (1UL << 3)) != 0;
        // The same closing as ClosingFade with one more step: the portrait that IntoTheCorridor
        // loaded is released after the place and before the pause.
        s.At(1).Say(80, 7, miro, Me, W | N).Say(81, 2, miro, Me, W | N, Me).Say(82, 5, miro, Me, W | N)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(s_closing, 40002, 1f, removeFrom: true).UnloadPlace().Unload(MiroPortrait).Wait(0.75f);
        if (!noted) s.SpecialNote(miro, 3, 83, endFrame: false, exp: 50);
        s.WaitFade(true, true, 40002).Wait(0.4f);
        gd.forwardNext = true;
    }

    /// <summary>The hangar's screens, in a step that ends its frame: the background, the portraits, the window.</summary>
    private static SceneKit RoomWindow(SceneKit s)
        => s.Step(_ =>
        {
            // Needed before anything is shown or clipped on these layers. Actions 10 and 12 both
            // start with it, while the corridor scenes set their own screens under a black cover.
            var sp = Data.sp!;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    /// <summary>The guide's message picture at layer 35 (a step that ends its frame) and a pause that cannot be skipped.</summary>
    private static SceneKit GuideIn(SceneKit s)
        => s.Step(_ =>
            {
                // The number 35 is repeated in the layer sets of the closing and the ending and in
                // MiroAlone's Remove, so a change here has to be made there as well, or the
                // picture would be left out of those fades.
                Data.sp!.SetScreen(Setting.Screen.s_VoskMes, 35, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Wait(0.4f, false);
}
