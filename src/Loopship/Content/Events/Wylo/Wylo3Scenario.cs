using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Wylo;

/// <summary>
/// Wylo's third event, about cooperation. It opens on the first morning of a loop in which Wylo and Miro (both with
/// special note 1) sail, the player has learned to ask for cooperation and the two are not both on the hostile side;
/// four times rarer until its gym night has been seen. While it is open and the gym night has never been seen, Wylo
/// prefers the player when asking for cooperation, and from loop 60 (once Miro's lobby scene has begun) the player
/// answers his request with a word. With Wylo the player's partner he waits in the gym at night (his note 4; a hostile
/// Wylo's lie may be seen through). When the loop ends with Wylo still the player's partner, the crew's win plays a scene
/// at the main console, a win of Wylo's hostile side one in the corridor where he owns up to his role, and the player
/// may then confront him. Once all three loop-end scenes have been seen, in any order, the event is complete.
/// </summary>
public partial class Wylo3Scenario : ScenarioContents
{
    public const int WyloId = 6, MiroId = 11;
    public const byte Gym = 17, MainConsole = 5, Corridor = 31;
    public const int GalleryEvent = 32;

    /// <summary>The record's marks of the loop: the remark played, the hostile win's branch, the lie seen through, the
    /// gym night played, the gym night under way; Wylo waits in the gym tonight (the engine clears it at each selection).</summary>
    public const ushort RemarkPlayed = 0x400, HostileEnd = 0x800, LieSeen = 0x1000, GymPlayed = 0x2000, InGym = 0x4000,
        WaitsTonight = 0x8000;

    /// <summary>The event's progress kept across loops: the gym night, the crew's win, the hostile win, the confrontation.</summary>
    public const ushort SeenGym = 0x100, SeenCrewEnd = 0x200, SeenHostileEnd = 0x400, SeenConfrontation = 0x800;

    /// <summary>The cooperation request on the phase's chain.</summary>
    public const ulong af_Request = 1UL << 17;

    /// <summary>The player's learned bit of the cooperation skill.</summary>
    public const int CooperationSkill = 9;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(WyloId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioWyloText, sheet: 2, pos: 1);

        // 0: the player's word when Wylo asks the player to cooperate (the request's answers still follow).
        Act(States(gs_Discussion, gs_Revote), label: 0, needs: af_Request, forbids: 0xF0FFFFFFFFFDFFFFUL, sets: 0x0, clears: 0x0,
            priority: 100,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                var img = gd.baseData;
                if ((img.sce_all_flg & saf_MiroLobbySeen) == 0 || img.loop < 60 || (Ind(gd) & SeenGym) != 0
                    || (sd.flg & RemarkPlayed) != 0) return;
                // The phase's opening record is the request; without one (outside the list) nothing is offered.
                if (!Opening.TryGet(out var o)) return;
                ad.mainP = Me;
                ad.targetP = o.mainP;
                if (o.targetP == Me && o.mainP == sd.mainP && LoopSteps.IsSeat(gd, o.mainP)) ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= RemarkPlayed,
            scene: static s => s.Camera(-1).WaitCamera(true, 0, SceneKit.Portraits)
                .FadeMusic(-1f, 0.4f, 0.8f)
                .At(-1).Say(1, -1, Me, s.P, W | N | C | V)
                .FadeMusic(-1f, 1f, 0.8f)
                .At(Data.gd.pos).Say(2, 1, s.P, Me, V));

        GymNight();
        LoopEnds();
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int w = Seat(gd, WyloId), m = Seat(gd, MiroId);
        if (w < 0 || m < 0) return false;
        if ((gd.chara[w].allFlg & 0x2UL) == 0 || (gd.chara[m].allFlg & 0x2UL) == 0) return false;
        if (gd.baseData.day != 1 || gd.chara.Count == 0 || (gd.chara[Me].allFlg & (1UL << CooperationSkill)) == 0) return false;
        return !(Hostile(gd.chara[Me].i_yaku) && Hostile(gd.chara[w].i_yaku));
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    /// <summary>The event completes once its three loop-end scenes have all been seen, in whatever loops and order.</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((Ind(gd) & (SeenCrewEnd | SeenHostileEnd | SeenConfrontation)) == (SeenCrewEnd | SeenHostileEnd | SeenConfrontation))
            ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        base.Close(gd, ref sd);
    }

    /// <summary>Until the gym night has been seen, Wylo prefers the player when asking for cooperation.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0 || (Ind(gd) & SeenGym) != 0 || !LoopSteps.IsSeat(gd, sd.mainP)) return;
        var buf = gd.chara[sd.mainP].buf;
        if (buf.Count > 12) buf[12] |= 1;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => (Ind(gd) & SeenGym) == 0 ? 4f : 1f;

    /// <summary>Kelmir and AC adherent: the two roles that may not both be the player's and Wylo's.</summary>
    private static bool Hostile(int role) => role == (int)Y.y_Ravud || role == (int)Y.y_Kyojin;

    /// <summary>
    /// Wylo counts as the player's partner when he is the lowest seat of the player's partners (an empty set is no seat).
    /// </summary>
    public static bool IsPartner(GameData gd, int wylo)
    {
        if (gd.chara.Count == 0 || gd.chara[Me].buf.Count <= 7) return false;
        int low = gd.GetZeroNum(gd.chara[Me].buf[7]);
        return LoopSteps.IsSeat(gd, low) && low == wylo;
    }

    /// <summary>The event's own progress word.</summary>
    private static ushort Ind(GameData gd)
    {
        int sid = SceneStage.IdOf(nameof(Wylo3Scenario));
        var words = gd.baseData.sce_ind_flg;
        return sid >= 0 && sid < words.Length ? words[sid] : (ushort)0;
    }

    private static void SetInd(GameData gd, ushort bits)
    {
        int sid = SceneStage.IdOf(nameof(Wylo3Scenario));
        var words = gd.baseData.sce_ind_flg;
        if (sid >= 0 && sid < words.Length) words[sid] |= bits;
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
