/*
 * Carries the story from Quorl's reply to the end of the plant meeting through actions that open
 * one another. In sd.flg, Replied allows the night placement, Arranged without InPrivateRoom
 * allows the room scene, and MeetingPlayed closes the placement again. Inside the room the action
 * flags take over: the entrance sets af_Done, an answer sets Bit(2), and the closing part needs
 * Bit(2) and sets Bit(3). MeetingHere and Answer hold the tests the room actions share. The
 * closing part also stores SeenMeeting through SetInd, which shuts off the placement, lengthens
 * the reply and lets the reply begin the scenario.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Quorl;

// Quorl's reply to Iko in the discussion and the night meeting with Dovan in the synthesis plant (actions 0 to 6).
public partial class Quorl1Scenario
{
    /// <summary>
    /// Where forbids is the complement of needs, no other action flag may be set, which keeps the
    /// steps in line. In the forbids mask of the reply only bit 17 and bits 56 to 59 are clear, so
    /// any other flag keeps it out.
    /// </summary>
    private void Meeting()
    {
        // Shared by the entrance, the three answers and the closing part, which all belong to the
        // same state.
        ulong room = States(gs_AtPlace);

        // 0: Quorl's reply to Iko's request, in place of the ordinary reply.
        Act(States(gs_Discussion, gs_Revote), label: 0, needs: af_Request, forbids: 0xF0FFFFFFFFFDFFFFUL, sets: Bit(2),
            clears: 0x0, priority: 50, showName: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // Replied limits the scenario to one reply, and a running event keeps it from
                // being offered at all.
                if ((sd.flg & Replied) != 0 || (gd.baseData.sce_flg & sf_EventRunning) != 0) return;
                // The phase's opening record is the request; without one (outside the list) nothing is offered.
                if (!Opening.TryGet(out var o)) return;
                // The opening record has the asker as mainP and the one asked as targetP, so the
                // roles turn round for the answer.
                int asked = o.targetP, asking = o.mainP;
                // IsSeat is tested before Held, so Held is reached only with valid seats; the next
                // test then drops requests between anyone but Iko and Quorl, or from Quorl to Iko.
                if (!gd.IsSeat(asked) || !gd.IsSeat(asking) || Held(gd, asked) || Held(gd, asking)) return;
                if (asked != sd.mainP || asking != sd.targetP) return;
                ad.mainP = asked;
                ad.targetP = asking;
                ad.power = 100f;
            },
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int quorl = ad.mainP;
                // The same set of bits is taken off the vote's candidates in the farewell's
                // select; the range test keeps the shift inside the 16 bits.
                if (quorl is >= 0 and < 16) gd.peopleFlg[6] |= (ushort)(1 << quorl);
                gd.GainHate(quorl, 0.1f);
            },
            scene: static s =>
            {
                var gd = G;
                int quorl = s.P, iko = s.T;
                s.AtNext().Say(1, 4, quorl, iko, W);
                // The other two places are counted from this one and wrap at 3: with pos 1, Iko's
                // line goes to 0 and the player's to 2, so no two of these offsets meet.
                int p = gd.pos;
                s.At((p + 2) % 3).Say(2, 6, iko, quorl);
                // The player has something to add only after having seen the meeting; otherwise
                // the exchange ends with Iko's line.
                if ((Ind(gd) & SeenMeeting) == 0) return;
                s.TextWait().At((p + 1) % 3).Say(3, 4, Me, quorl);
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                sd.flg |= Replied;
                // Once the meeting has been seen, the placement is refused and the entrance that
                // would call Begin does not come, so the reply has to do it.
                if ((Ind(gd) & SeenMeeting) != 0) Begin(gd, ref sd);
                int quorl = sd.mainP, iko = sd.targetP;
                if (!gd.IsSeat(quorl) || !gd.IsSeat(iko)) return;
                // Seat and role share one number, the seat in the low four bits: seat 5 with
                // p_yaku 2 gives 5 + 32 = 37, and 37 % 16 gives the seat back. This holds because
                // seats stay below 16.
                gd.RegNissiData(90, ad.id, 1, quorl + 16 * gd.chara[quorl].p_yaku, 255, 0);
                // Each direction is changed by itself, and the reply does not weigh the same on
                // both: +0.25 for Iko with Quorl, -0.75 for Quorl with Iko.
                gd.ChangeFriend(iko, quorl, 0.25f, false);
                gd.ChangeFriend(quorl, iko, -0.75f, false);
                gd.ChangeInsideTrust(quorl, iko, -0.3f);
            },
            finish: static () => Data.sp?.SetNormalClipAnim(-1),
            nissi: Label(4));

        // 1: Quorl and Dovan take the synthesis plant tonight (the first loop of the reply; the map shows Quorl).
        NightPlacement(5, SynthesisPlant, static sd => Tonight.Pair(sd.mainP, Seat(G, DovanId)), blockedBy: 0,
            mark: Arranged, unmark: InPrivateRoom,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int quorl = sd.mainP, iko = sd.targetP, dovan = Seat(gd, DovanId);
                // Any one of these refuses the night: the meeting already seen, an event running,
                // flags other than Replied alone among the three, Quorl or Iko held, Iko not
                // awake, or Trusting failing for Quorl and Dovan at 0.4.
                if ((Ind(gd) & SeenMeeting) != 0 || (gd.baseData.sce_flg & sf_EventRunning) != 0
                    || (sd.flg & (Replied | MeetingPlayed | Arranged)) != Replied
                    || Held(gd, quorl) || Held(gd, iko) || !LoopSteps.Awake(gd, iko) || !Trusting(gd, quorl, dovan, 0.4f))
                {
                    // Refusal has to be written out as -1, since a return alone leaves the power
                    // that was handed in.
                    ad.power = -1f;
                    return;
                }
                // Dovan replaces the scenario's own target, Iko, for this action only; sd.targetP
                // is left as it is.
                ad.targetP = dovan;
            });

        // 2: the player walks in on the two.
        Act(room, label: 6, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Leaving ad untouched is the refusal here, unlike in the placement above.
                if (!MeetingHere(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = Seat(G, DovanId);
                ad.power = 100f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => Begin(G, ref sd),
            scene: static s =>
            {
                // s.T would give Iko, the scenario's target, so Dovan is looked up by his id; the
                // other room scenes do the same.
                int quorl = s.P, dovan = Seat(G, DovanId);
                // The door sounds and the room is built behind the covers, with both portraits
                // placed first, and WaitFade on Covers holds the first line until the view is
                // clear.
                s.LoadSound("se_gatyan_01").Wait(0.45f).WaitLoad()
                    .Se("se_jidoudoa", 1f)
                    .RoomScreens(endFrame: false)
                    .Show(dovan, 0, 0).Show(quorl, 4, 2)
                    .Clip(BackAndPortraits, Right, 0f, 1f, wait: true)
                    .Wait(0.15f).Se("se_gatyan_01", 1f).WaitFade(true, true, Covers)
                    .At(2).Say(7, 0, quorl, Me, W | N | C, Me)
                    .Music("bgm10", 2f, 0.4f)
                    .At(1).Say(8, 5, Me, Nobody, W | C)
                    .At(0).Say(9, 3, dovan, Nobody, W)
                    .StopSe().UnloadSound("se_gatyan_01")
                    .At(2).Say(10, 0, quorl, Nobody);
            });

        // 3, 4, 5: the player's answer (4 only with Calder awake); left to the engine, Dovan answers for the player.
        Act(room, label: 11, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: Answer(1f, calder: false),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                // This answer plays from doIt because it has to look at ad.mainP, which the scene
                // callback is not given.
                var s = Scene(sd, ad);
                int dovan = Seat(G, DovanId);
                // Answer fills ad.mainP with Quorl, so a value other than Me means the player did
                // not choose and Dovan speaks instead.
                if (ad.mainP != Me) s.At(0).Say(13, 0, dovan, s.P, W);
                else s.Show(dovan, 0, 0).At(1).Say(12, 0, Me, s.P, W | C);
                s.At(2).Say(14, 0, s.P, Nobody);
            });
        Act(room, label: 15, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: Answer(0f, calder: true),
            scene: static s =>
            {
                int dovan = Seat(G, DovanId);
                // Dovan gets a line of his own only in this answer; the one after it goes straight
                // from the player to Quorl.
                s.Show(dovan, 0, 0).At(1).Say(16, 0, Me, s.P, W | C)
                    .At(0).Say(17, 5, dovan, s.P, W)
                    .At(2).Say(18, 0, s.P, Nobody);
            });
        Act(room, label: 19, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: Answer(0f, calder: false),
            scene: static s =>
            {
                int dovan = Seat(G, DovanId);
                s.Show(dovan, 0, 0).At(1).Say(20, 0, Me, s.P, W | C)
                    .At(2).Say(21, 0, s.P, Me);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // Of the three answers only this one changes a feeling, by 0.05 between Quorl and
                // the player.
                if (G.IsSeat(sd.mainP)) G.ChangeLove(sd.mainP, Me, 0.05f);
            });

        // 6: the rest of the meeting, and Dovan's word to the player in the corridor.
        Act(room, label: 22, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Bit(2) in needs shows that an answer was given; the place is tested again with
                // the same helper as before.
                if (!MeetingHere(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = Seat(G, DovanId);
                ad.power = 1f;
            },
            scene: static s =>
            {
                int quorl = s.P, dovan = Seat(G, DovanId);
                // The plant is faded out and unloaded before the corridor is loaded, and Dovan's
                // first corridor line is spoken before the new background is put up.
                s.At(0).Say(23, 0, dovan, quorl, W)
                    .At(2).Say(24, 0, quorl, dovan, W)
                    .At(2).Say(25, 6, quorl, dovan, W | N)
                    .At(0).Say(26, 1, dovan, quorl, W)
                    .FadeMusic(-1f, 0.75f, 1f)
                    .At(2).Say(27, 2, quorl, dovan, W)
                    .Music("bgm03", 0.4f, 0.7f)
                    .At(0).Say(28, 4, dovan, Nobody, W)
                    .At(2).Say(29, 0, quorl, Nobody, W)
                    .At(0).Say(30, 1, dovan, quorl, W)
                    .At(2).Say(31, 5, quorl, dovan, W)
                    .At(2).Say(32, 6, quorl, dovan, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0.3f, 0.6f)
                    .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true)
                    .WaitFade(true, true, 30)
                    // out into the corridor
                    .Se("se_jidoudoa").UnloadPlace().LoadPlace(Corridor).Wait(0.6f).WaitLoad()
                    .At(0).WithoutBadges(k => k.Say(33, 0, dovan, Me, N | C, Me)).WaitText(press: false)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        // Without a Data.sp there are no screens to set, and the step returns the
                        // same result as when it has set them.
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetColorScreen(0x000000FFu, 30);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .Show(dovan, 0, 0)
                    .CrossFade(Copy30, 31, 0.4f, 0, wait: true, removeFrom: true)
                    .FadeMusic(-1f, 0.75f, 0.8f)
                    .TextWait()
                    .At(0).Say(34, 0, dovan, Me, W)
                    .At(0).Say(35, 4, dovan, Me, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 50002, 1f, 0, wait: false, removeFrom: true)
                    .UnloadPlace()
                    .WaitFade(true, true, 50002).Wait(0.6f);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int quorl = sd.mainP, iko = sd.targetP, dovan = Seat(gd, DovanId);
                // Both must hold a seat before any relation is touched; Iko is tested separately
                // below, so her absence skips just the two changes that concern her.
                if (gd.IsSeat(quorl) && gd.IsSeat(dovan))
                {
                    gd.ChangeFriend(quorl, dovan, 0.75f, false);
                    gd.ChangeFriend(dovan, quorl, 0.75f, false);
                    if (gd.IsSeat(iko)) gd.ChangeFriend(dovan, iko, -1.75f, false);
                    gd.ChangeInsideTrust(quorl, dovan, 0.3f);
                    gd.ChangeInsideTrust(dovan, quorl, 0.3f);
                    if (gd.IsSeat(iko)) gd.ChangeInsideTrust(dovan, iko, -0.6f);
                    gd.ChangeInsideTrust(quorl, Me, 0.25f);
                    gd.ChangeFriend(quorl, Me, 0.3f, false);
                    gd.ChangeInsideTrust(dovan, Me, 0.35f);
                    gd.ChangeFriend(dovan, Me, 0.4f, false);
                }
                // This and the next mark lie outside the seat test, so the meeting counts as
                // played even when no relation was changed.
                sd.flg |= MeetingPlayed;
                // Opens the farewell after a vote for Iko, which needs this mark as well as
                // Replied, and stops further plant placements.
                SetInd(gd, SeenMeeting);
            },
            finish: static () =>
            {
                G.SetState(gs_SelectEngineer);
                G.forwardNext = true;
            });
    }

    /// <summary>The synthesis plant's meeting is arranged tonight and Quorl is where the player is.</summary>
    private static bool MeetingHere(in scenarioData sd) => (sd.flg & (Arranged | InPrivateRoom)) == Arranged && InRoom(sd);

    /// <summary>A player's answer in the synthesis plant: <paramref name="power"/> for the engine's own draw; with
    /// <paramref name="calder"/> only while Calder is awake.</summary>
    private static ActionContents._SelectUser Answer(float power, bool calder)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            var gd = G;
            // The place is tested first, and Calder is looked up only for the answer that asks for
            // it; on refusal ad keeps what it had.
            if (!MeetingHere(sd) || (calder && !LoopSteps.Awake(gd, Seat(gd, CalderId)))) return;
            // Quorl is put in as both actor and target, with Dovan as the counterpart; the first
            // answer relies on this to tell the engine's draw from the player's choice.
            ad.mainP = sd.mainP;
            ad.targetP = sd.mainP;
            ad.counterP = Seat(gd, DovanId);
            // The first answer passes 1 and the other two 0, so a draw by weight falls to the
            // first, while the player may still pick any that is offered.
            ad.power = power;
        };
}
