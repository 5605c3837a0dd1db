using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Nirel;

/// <summary>
/// Nirel's first event. In a loop with Nirel, Dovan and an awake bug, once the bug's story has played, Nirel speaks up
/// late in a day's discussion and asks the crew not to vote for someone yet; Dovan doubts her, and one bystander
/// answers. Her word counts as her call not to vote (the loop's mark) and opens that call for the rest of the save.
/// That night she waits in the water-quality room: the player may answer her twice, and the scene unlocks her special
/// note 3, teaches the player the call not to vote, gives 100 experience and is never played again in the save.
/// </summary>
public class Nirel1Scenario : ScenarioContents
{
    public const int NirelId = 12, DovanId = 3, IkoId = 2, ArdoId = 10, MiroId = 11;
    public const byte WaterRoom = 22;
    public const int Note = 3, Skill = (int)Setting.SkillList.sk_Logic_DontTohyo;

    /// <summary>The open record's mark of the word said in this instance's discussion.</summary>
    public const ushort sof_WordSaid = 0x1000;

    /// <summary>Nirel's word keeps her friendship toward the player above this line (opening needs it strictly above).</summary>
    public const float FriendLine = -0.2f;

    /// <summary>Who answers Nirel's word: the first of them aboard, awake and not exposed (Dovan always is).</summary>
    public static readonly (int Id, int Row, int Face, int Shift)[] Reactions =
    {
        (IkoId, 2, 4, 1), (ArdoId, 3, 3, 1), (MiroId, 4, 0, 1), (DovanId, 5, 1, 2),
    };

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(NirelId), selTgtFlg: Chara(DovanId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioNirelText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: the word in the discussion.
        Act(States(gs_Discussion, gs_Revote), label: 0, needs: af_First, forbids: ~af_First, sets: 0xFFFF, clears: af_First,
            nissi: Label(12),
            select: static (ref scenarioData sd, ref actionData ad) => WordCandidate(G, sd, ref ad),
            doIt: static (ref scenarioData sd, ref actionData _) => G.baseData.sce_flg |= sf_DontVoteClosed,
            scene: TheWord,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int claim = gd.IsSeat(sd.mainP) ? gd.chara[sd.mainP].p_yaku : 0;
                gd.RegNissiData(sd.id, 0, 1, sd.mainP + 16 * claim, 255, 15);
                gd.baseData.sce_all_flg |= saf_DontVoteOpen;
                gd.baseData.sce_flg |= sf_DontVoteClosed;
                sd.flg |= sof_WordSaid;
                if (gd.IsSeat(sd.targetP) && gd.IsSeat(sd.mainP)) gd.ChangeInsideTrust(sd.targetP, sd.mainP, -0.2f);
            },
            finish: static () =>
            {
                Data.sp.SetNormalClipAnim(-1);
                Data.sp.ChangeBgmWithTrust();
            });

        // 1: Nirel waits in the water-quality room tonight (ahead of the ordinary placements).
        NightPlacement(13, WaterRoom,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                if ((gd.baseData.sce_flg & sf_DontVoteClosed) == 0 || !KeepsToThePlayer(gd, sd.mainP)) ad.power = -1f;
                else ad.power = 10000f;
            }).priority = 20;

        // 2: the scene opens when the player comes in.
        Act(room, label: 14, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                if (ad.power >= 0f) ad.targetP = Me;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= sof_InRoom;
                ChangeSceOnFlg(G, ref sd, sof_Begun);
            },
            scene: static s => s.At(1).Wait(0.45f).Se("se_jidoudoa")
                .RoomScreens(endFrame: true, fadeSeconds: 0.3f)
                .Show(s.P, 2, 1)
                .CloseUp()
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                .Say(15, 5, s.P, Me, Line.None, Me).WaitText(false)
                .Music("bgm18", 1f, 0.75f)
                .TextWait()
                .Say(16, 3, s.P, Me, W | N)
                .Say(17, 2, s.P, Me, N));

        // 3, 4: the player's first answer; going on without one gives 5.
        Act(room, label: 18, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(19, 0, Me, s.P, W | C).Say(20, 6, s.P, Me, W).Say(21, 1, s.P, Me, W | N, Me)
                .Say(22, 0, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.5f, 0.2f));
        Act(room, label: 23, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(24, 0, Me, s.P, W | C).Say(25, 2, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.1f, 0.05f));

        // 5: Nirel goes on.
        Act(room, label: 26, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            select: OnRoomTest(1f),
            scene: static s => s.Say(27, 2, s.P, Me, W).Say(28, 3, s.P, Me, W).Say(29, 2, s.P, Me, W | N).Wait(0.4f)
                .Say(30, 5, s.P, Me, N));

        // 6: the player's second answer; going on without it gives 7 at once.
        Act(room, label: 31, offered: true, needs: Bit(3), forbids: ~(af_Done | Bit(2, 3)), sets: Bit(4), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(32, 0, Me, s.P, W | C).Say(33, 0, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.05f, 0f));

        // 7: the close: the note, the skill, the skill's dialog.
        Act(room, label: 34, needs: Bit(3), forbids: ~(af_Done | Bit(2, 3, 4)), sets: Bit(5), clears: 0,
            select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Say(35, 0, s.P, Me, W | N).Say(36, 5, s.P, Me, W).Say(37, 0, s.P, Me, W | N).Say(38, 2, s.P, Me, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(null, wait: 0.7f)
                    .SpecialNote(s.P, Note, 39, endFrame: false, exp: 100)
                    .WaitFade(true, true, 40002).Wait(1f)
                    .Do(static () => G.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
                    .Info(40, 1)
                    .WaitFade(true, true, 40002)
                    .Notice(41, 3)
                    .Wait(0.4f);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => ChangeSceOnFlg(G, ref sd, sof_Finish | sof_Complete),
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int nirel = Seat(gd, NirelId), dovan = Seat(gd, DovanId);
        if (nirel < 0 || dovan < 0) return false;
        if (gd.yakuAliveNum[(int)Y.y_Fox] == 0) return false;
        if (!Ravud.HaveSkill(nirel, Skill) && gd.chara[nirel].i_yaku == (int)Y.y_Fox) return false;
        int alive = gd.aliveNum;
        if (alive < 5 || (alive >= 7 && alive > gd.baseData.totalNum - 4)) return false;
        if (!(gd.GetFriend(nirel, Me) > FriendLine)) return false;
        return DovanUnsure(gd, dovan, nirel);
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>In Dovan's public view Nirel may or may not be a Kelmir (strictly between 0 and 1).</summary>
    private static bool DovanUnsure(GameData gd, int dovan, int nirel)
    {
        if (!gd.IsSeat(dovan) || !gd.IsSeat(nirel)) return false;
        var rates = gd.chara[dovan].p_ravudRate;
        if (nirel >= rates.Count) return false;
        float r = rates[nirel];
        return r > 0f && r < 1f;
    }

    /// <summary>Nirel still cares for the player and, in her public view, the player's claim may be true.</summary>
    private static bool KeepsToThePlayer(GameData gd, int nirel)
    {
        if (!gd.IsSeat(nirel) || gd.GetFriend(nirel, Me) < FriendLine) return false;
        var rate = gd.chara[nirel].p_rate;
        return rate.Count > 0 && rate[0] > 0f;
    }

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    /// <summary>Action 0's candidate: late in the day, before the loop's call, with Nirel and Dovan free to speak.</summary>
    private static void WordCandidate(GameData gd, in scenarioData sd, ref actionData ad)
    {
        var img = gd.baseData;
        if ((sd.flg & sof_WordSaid) != 0 || (img.sce_flg & sf_DontVoteClosed) != 0) return;
        if (img.phase < img.phaseMax - 3 || !KeepsToThePlayer(gd, sd.mainP)) return;
        int free = gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9];
        if (!InSet(free, sd.mainP) || !InSet(free, sd.targetP)) return;
        if (!DovanUnsure(gd, sd.targetP, sd.mainP) || gd.yakuAliveNum[(int)Y.y_Fox] == 0) return;
        ad.canPlayUser = (ushort)free;
        ad.power = 10000f;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
    }

    /// <summary>Who answers Nirel's word, and where: the first of <see cref="Reactions"/> free to speak.</summary>
    public static (int Seat, int Row, int Face, int Shift) Reaction(GameData gd)
    {
        int free = gd.peopleFlg[0] & ~gd.peopleFlg[9];
        foreach (var (id, row, face, shift) in Reactions)
        {
            int seat = Seat(gd, id);
            if (seat > 0 && InSet(free, seat)) return (seat, row, face, shift);
        }
        return (-1, 5, 1, 2);
    }

    /// <summary>Action 0: Nirel's word, a bystander's answer, and her exchange with Dovan.</summary>
    private static void TheWord(SceneKit s)
    {
        var gd = G;
        int nirel = s.P, dovan = s.T;
        var (who, row, face, shift) = Reaction(gd);
        if (InSet(0xFFFF, nirel)) gd.peopleFlg[6] |= (ushort)(1 << nirel);
        gd.GainHate(nirel, 0.05f);
        int p = gd.GetNextPos();
        s.FadeMusic(-1f, 0f, 1.2f, true)
            .At(p).Say(1, 1, nirel, Nobody, W);
        if (who > 0) s.At((p + shift) % 3).Say(row, face, who, nirel, W);
        s.Music("bgm03", 0f, 0.8f)
            .At(p).Say(6, 5, nirel, Nobody, W).Say(7, 1, nirel, Nobody, W | N)
            .At((p + 2) % 3).Say(8, 4, dovan, nirel, W)
            .At(p).Say(9, 6, nirel, dovan, W)
            .At((p + 2) % 3).Say(10, 6, dovan, nirel, W)
            .FadeMusic(-1f, 0f, 1.2f)
            .At(p).Say(11, 5, nirel, dovan);
    }
}
