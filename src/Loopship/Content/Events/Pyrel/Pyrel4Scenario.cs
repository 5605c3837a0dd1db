using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Pyrel;

/// <summary>
/// Pyrel's fourth event. At nightfall, when Pyrel (who can tell who is human, neither a Kelmir nor an AC adherent)
/// is still unsure of both the player and Iko, Pyrel and Iko take the dining room for the night's free time. When the
/// player walks in, they talk, and Pyrel asks the player to answer; Pyrel's regard moves by the answer and, by the
/// player's true role, by whether Pyrel sees through it. The scene teaches the player the skill of telling who is
/// human, opens it in the discussion, unlocks gallery pictures of event 53 and is never played again in the save.
/// </summary>
public class Pyrel4Scenario : ScenarioContents
{
    public const int PyrelId = 8, IkoId = 2;
    public const byte DiningRoom = 7;
    public const int GalleryEvent = 53;
    public const string Portrait = "p08a", UsualPortrait = "p08";

    /// <summary>The skill the scene teaches (the player's <c>allFlg</c> bit).</summary>
    public const int Skill = (int)Setting.SkillList.sk_Sence_SayNingen;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, eatTgt: 0.2f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(PyrelId), selTgtFlg: Chara(IkoId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioPyrelText, sheet: 3, pos: 0, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Pyrel and Iko take the dining room for the night (the map shows Pyrel).
        NightPlacement(0, DiningRoom, static sd => Tonight.Pair(sd.mainP, sd.targetP));

        // 1: the two talk; Pyrel turns to the player.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.Load(Portrait).Wait(0.45f).Se("se_jidoudoa").WaitLoad()
                .RoomScreens(endFrame: false)
                .Show(s.T, 0, 2).Show(s.P, 4, 0)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                .At(0).Say(2, 4, s.P, s.T, C)
                .Wait(0.4f).Music("bgm03", 0f, 0.8f)
                .TextWait()
                .At(2).Say(3, 4, s.T, s.P, W)
                .At(0).Say(4, 0, s.P, s.T, W)
                .At(2).Say(5, 2, s.T, Me, W, Me)
                .At(0).Say(6, 6, s.P, s.T, W)
                .At(2).Say(7, 1, s.T, s.P, W)
                .Portrait(PyrelId, Portrait, endFrame: false)
                .FadeMusic(-1f, 0f, 0.15f)
                .At(0).Say(8, 0, s.P, s.T, W)
                .FadeMusic(-1f, 0.8f, 2.4f)
                .At(2).Say(9, 6, s.T, s.P, W)
                .Portrait(PyrelId, UsualPortrait, endFrame: false)
                .At(0).Say(10, 2, s.P, s.T, W)
                .At(2).Say(11, 0, s.T, s.P, W)
                .At(0).Say(12, 3, s.P, Nobody, W)
                .At(2).Say(13, 5, s.T, Nobody, W)
                .At(0).Say(14, 0, s.P, Me, Line.None, Me),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 0, 0, true));

        // 2 to 4: the answer (3 and 4 are the player's commands; going on without one gives 2).
        Act(room, label: 15, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Wait(0.1f).At(0).Say(16, 6, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, -0.2f, -0.4f, -0.05f));
        Act(room, label: 17, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => Answer(s, 18, 19, Y.y_Ravud),
            doAfter: static (ref scenarioData sd, ref actionData _) => HumanAnswer(sd.mainP));
        Act(room, label: 20, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => Answer(s, 21, 22, Y.y_Kyojin),
            doAfter: static (ref scenarioData sd, ref actionData _) => OtherAnswer(sd.mainP));

        // 5: the close, the skill learned and its dialog.
        Act(room, label: 23, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s =>
            {
                s.FadeMusic(-1f, 0.8f, 1.2f)
                    .At(0).Say(24, 0, s.P, Nobody, W | N).Say(25, 1, s.P, Nobody, W | N)
                    .At(2).Say(26, 4, s.T, Nobody, W)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(Portrait)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
                    .Info(27, 1);
                Data.gd.baseData.gainExp += 50;
                s.WaitFade(true, true, 40002).Notice(28, 3);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, true);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                gd.baseData.sce_all_flg |= saf_SayHumanOpen;
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int p = Seat(gd, PyrelId), iko = Seat(gd, IkoId);
        if (!gd.IsSeat(p) || !gd.IsSeat(iko) || !Ravud.HaveSkill(p, Skill)) return false;
        var pyrel = gd.chara[p];
        if (pyrel.i_yaku == (int)Y.y_Ravud || pyrel.i_yaku == (int)Y.y_Kyojin) return false;
        return Unsure(pyrel.i_rate, 0) && Unsure(pyrel.i_rate, iko);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    private static bool Unsure(List<float> rate, int seat) => seat < rate.Count && rate[seat] > 0f && rate[seat] < 1f;

    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int PlayerRole => Data.gd.chara[Me].i_yaku;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits };

    /// <summary>
    /// The player's answer: the player's line to Pyrel with Iko beside, the music falling for a player of
    /// <paramref name="fadeFrom"/> or above, then Pyrel alone in the other picture set, answering.
    /// </summary>
    private static void Answer(SceneKit s, int mine, int reply, Y fadeFrom)
    {
        s.Wait(0.1f).Show(s.T, 0, 2).At(1).Say(mine, 0, Me, s.P, W | C);
        if (PlayerRole >= (int)fadeFrom) s.FadeMusic(-1f, 0f, 0.15f);
        s.CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide()
            .Portrait(PyrelId, Portrait, endFrame: false)
            .Show(s.P, 3, 0).Camera(0).WaitCamera(true, s_backAndPortraits).WaitFade(true, true, 30)
            .At(0).Say(reply, 3, s.P, Me, N | C);
    }

    /// <summary>Pyrel sees through an answer: a draw under Pyrel's sense against the player's acting, never in a loop
    /// that hides the roles' story (a tutorial's mark).</summary>
    private static bool SeenThrough(int p)
        => Util.GetRandF() < Ravud.GetLieSenceRate(p, Me) * 0.3f + 0.001f && (Data.gd.baseData.sce_flg & sf_BugIntro) == 0;

    /// <summary>The answer that says the player is human: believed, unless a Kelmir or bug player is seen through.</summary>
    private static void HumanAnswer(int p)
    {
        var gd = Data.gd;
        gd.RegMemEvent(GalleryEvent, 0, 3, true);
        if (!gd.IsSeat(p)) return;
        bool seen = PlayerRole >= (int)Y.y_Ravud && SeenThrough(p);
        if (!seen)
        {
            TowardPlayer(p, 0.1f, 0.25f, 0.05f);
            return;
        }
        var pyrel = gd.chara[p];
        bool human = pyrel.i_yaku <= (int)Y.y_Murabito;
        gd.ChangeInsideTrust(p, Me, -1f);
        if (human) gd.ChangeFriend(p, Me, -1.5f, false);
        Ravud.IsBlack(Me, pyrel.i_knowTable);
        if (pyrel.buf.Count > 11)
        {
            if (human && (pyrel.buf[7] & 1) != 0) pyrel.buf[8] = (ushort)(pyrel.buf[8] + 100);
            pyrel.buf[11] |= 1;
        }
        gd.chara[p] = pyrel;
    }

    /// <summary>The other answer: Pyrel's trust rises when an honest player is seen through, else trust and friendship fall.</summary>
    private static void OtherAnswer(int p)
    {
        var gd = Data.gd;
        gd.RegMemEvent(GalleryEvent, 0, 3, true);
        if (!gd.IsSeat(p)) return;
        bool seen = PlayerRole <= (int)Y.y_Kyojin && SeenThrough(p);
        if (seen) gd.ChangeInsideTrust(p, Me, 0.5f);
        else TowardPlayer(p, -0.15f, -0.25f, 0f);
    }
}
