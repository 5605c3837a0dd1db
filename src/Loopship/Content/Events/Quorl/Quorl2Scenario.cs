using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Quorl;

/// <summary>
/// Quorl's second event. From day 2 of a loop after the first loop with a bug, once the player has seen a morning with
/// two people gone (or from loop 80 on), with Quorl, Fenna, Pyrel and Dovan aboard, a bug still possible, Quorl and
/// Fenna not cold to each other and the player and the three on good public terms, the three take the dining room for
/// the night's free time. When the player goes there, Pyrel, off duty in her own clothes, has strung lights that
/// overload a galley circuit, the ship's guide cuts in twice, and Quorl shows that he knows every conduit of the power
/// room by touch. Quorl's special note 1, four gallery pictures and 50 experience; Fenna grows much closer to Quorl,
/// Quorl cools toward Pyrel. The event plays to its end once a save.
/// </summary>
public class Quorl2Scenario : ScenarioContents
{
    public const int DovanId = 3, FennaId = 4, QuorlId = 7, PyrelId = 8;
    public const byte DiningRoom = 7;
    public const int GalleryEvent = 53, Note = 1, FromLoop = 80;
    public const string Costume = "p08a";

    /// <summary>The guide's message picture.</summary>
    private const uint GuideLayer = 35;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, absolute: true, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.25f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(QuorlId), selTgtFlg: Chara(FennaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioQuorlText, sheet: 1, pos: 1, always: V);

        // 0: Quorl, Fenna and Pyrel take the dining room for the night (the map shows Quorl).
        NightPlacement(0, DiningRoom, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = PyrelSeat());

        // 1: the player walks in on the three.
        Act(States(gs_AtPlace), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = PyrelSeat();
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                sd.flg |= sof_InRoom;
                if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                if (LoopSteps.IsSeat(gd, sd.targetP)) gd.chara[sd.targetP].scenarioFlg |= 1;
            },
            scene: static s =>
            {
                s.Load(Costume).Wait(0.45f).WaitLoad()
                    .RoomScreens(endFrame: false).Portrait(PyrelId, Costume, endFrame: false)
                    .Show(s.Counter, 4, 1).Clip(BackAndPortraits, ViewOfCentre, 0f, 1f, wait: true)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
                    .Music("bgm03", 0f, 0.85f).Wait(0.2f)
                    .At(1).Say(2, 4, s.Counter, Nobody, N | C).TextWait()
                    .At(2).Say(3, 0, s.T, s.Counter, W)
                    .At(1).Say(4, 3, s.Counter, Nobody, W)
                    .At(2).Say(5, 0, s.T, s.Counter, W)
                    .At(0).Say(6, 5, s.P, s.T, W)
                    .At(2).Say(7, 1, s.T, s.P, W)
                    .At(1).Say(8, 4, s.Counter, s.T, W)
                    // the guide cuts in
                    .FadeMusic(0.2f, 0.85f, 1f).GuideVoice(GuideLayer, endFrame: true, resetCamera: false, wait: 0.4f, skip: false)
                    .Say(9, -1, Guide, s.Counter, W | C)
                    .At(0).Say(10, 6, s.P, Nobody, W).FadeMusic(-1f, 0f, 3f, true)
                    .At(2).Say(11, 4, s.T, Nobody, W)
                    .At(0).Say(12, 5, s.P, s.T, W).Music("bgm23", 1f, 0.6f)
                    .At(2).Say(13, 1, s.T, s.P, W).Remove(GuideLayer)
                    .At(0).Say(14, 6, s.P, s.T, W)
                    .At(0).Say(15, 1, s.P, s.T, W | N)
                    .At(2).Say(16, 6, s.T, s.P, W)
                    .At(1).Say(17, 1, s.Counter, Nobody).Music("bgm05", 0f, 0.85f).TextWait()
                    .At(0).Say(18, 5, s.P, s.Counter, W)
                    .At(1).Say(19, 0, s.Counter, s.P, W)
                    .At(2).Say(20, 6, s.T, s.Counter, W)
                    .At(0).Say(21, 1, s.P, s.Counter, W)
                    .At(1).Say(22, 4, s.Counter, Nobody, W)
                    // and again
                    .GuideVoice(GuideLayer, endFrame: true, resetCamera: false, wait: 0.4f, skip: false)
                    .Say(23, -1, Guide, s.Counter, W | C)
                    .At(1).Say(24, 3, s.Counter, Nobody, W)
                    .At(2).Say(25, 3, s.T, Nobody, W)
                    .At(0).Say(26, 2, s.P, Nobody, W)
                    .At(0).Say(27, 6, s.P, s.Counter, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
                    .CrossFade(Closing, 40002, 1.4f, 0, wait: false, removeFrom: true)
                    .Unload(Costume).UnloadPlace().Wait(1f)
                    .SpecialNote(s.P, Note, 28, endFrame: false, exp: 50)
                    .WaitFade(true, true, 40002).Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, true);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                gd.RegMemEvent(GalleryEvent, 0, 3, true);
                gd.RegMemEvent(GalleryEvent, 0, 4, true);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int quorl = sd.mainP, fenna = sd.targetP, pyrel = PyrelSeat();
                if (LoopSteps.IsSeat(gd, quorl) && LoopSteps.IsSeat(gd, fenna))
                {
                    gd.ChangeFriend(fenna, quorl, 1.2f, false);
                    gd.ChangeInsideTrust(fenna, quorl, 0.2f);
                    gd.ChangeFriend(quorl, fenna, 0.2f, false);
                    if (LoopSteps.IsSeat(gd, pyrel))
                    {
                        gd.ChangeFriend(fenna, pyrel, -0.1f, false);
                        gd.ChangeFriend(pyrel, fenna, 0.1f, false);
                        gd.ChangeFriend(quorl, pyrel, -0.3f, false);
                        gd.ChangeFriend(pyrel, quorl, 0.1f, false);
                    }
                }
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Quorl, Fenna, Pyrel and Dovan aboard; day 2 or later; Pyrel awake; two gone in one night seen (or loop 80 on);
    /// Quorl and Fenna above -0.25 toward each other; the player and the three awake, none exposed, each publicly
    /// believing in and trusting the others; a bug still possible.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId), fenna = Seat(gd, FennaId), quorl = Seat(gd, QuorlId), pyrel = Seat(gd, PyrelId);
        if (dovan < 0 || fenna < 0 || quorl < 0 || pyrel < 0) return false;
        var img = gd.baseData;
        if (img.day < 2 || !LoopSteps.Awake(gd, pyrel)) return false;
        if ((img.sce_all_flg & saf_TwoGoneHintDone) == 0 && img.loop < FromLoop) return false;
        if (!(gd.GetFriend(quorl, fenna) > -0.25f) || !(gd.GetFriend(fenna, quorl) > -0.25f)) return false;
        Span<int> group = stackalloc int[] { Me, fenna, quorl, pyrel };
        foreach (int m in group)
            if (!LoopSteps.Awake(gd, m) || (gd.peopleFlg[9] & (1 << m)) != 0) return false;
        if (gd.yakuAlivableNum[(int)Core.Setting.Yakuwari.y_Fox] == 0) return false;
        return StandTogether(gd, group, withSelf: false);
    }

    /// <summary>The standard view of the centre position.</summary>
    private static readonly System.Numerics.Vector4 ViewOfCentre = new(240f, 80f, 480f, 270f);

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };

    private static readonly uint[] Closing = { 0, SceneKit.Portraits, GuideLayer, SceneKit.WindowLayer };

    /// <summary>Quorl, Fenna and Pyrel placed in the dining room and busy tonight; the map shows Quorl.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(PyrelSeat());
        return new Tonight(three, sd.mainP, three);
    }

    internal static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int PyrelSeat() => Seat(Data.gd, PyrelId);
}
