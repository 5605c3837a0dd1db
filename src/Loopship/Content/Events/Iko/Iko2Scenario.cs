using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Iko;

/// <summary>
/// Iko's second event. On a night when the player can already exaggerate, Miro can counter-attack and likes the
/// player, Drethmoor trusts Miro, and the player, Miro, Iko and Drethmoor are awake, none exposed nor a confirmed pair,
/// each publicly believing in and trusting the others, the three take the dining room for the night's free time. When
/// the player goes there, Iko and Drethmoor greet the player, Miro joins them, and in a quiet corridor Miro shows the
/// player how to turn a suspicion back on the one who raised it: the player learns to counter-attack and gains 50
/// experience, answers Miro one of two ways, and the event never plays again in the save.
/// </summary>
public class Iko2Scenario : ScenarioContents
{
    public const int IkoId = 2, DrethId = 5, MiroId = 11;
    public const byte DiningRoom = 7, Corridor = 31;
    public const string Costume = "p05a", MiroFigure = "p11a";

    /// <summary>The skill the player must know for the event to open, and the one the scene teaches.</summary>
    public const int Needed = (int)Setting.SkillList.sk_Perform_Kyakushoku, Skill = (int)Setting.SkillList.sk_Perform_Hangeki;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(MiroId), selTgtFlg: Chara(IkoId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioIkoText, sheet: 1, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Miro, Iko and Drethmoor take the dining room for the night (the map shows Iko).
        NightPlacement(0, DiningRoom, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = DrethSeat());

        // 1: Iko and Drethmoor greet the player.
        Act(room, label: 1, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = DrethSeat();
            },
            doIt: RoomSceneBegins,
            scene: static s => s.Load(Costume).Wait(0.45f).WaitLoad()
                .RoomScreens(endFrame: false).Portrait(DrethId, Costume, endFrame: false)
                .Show(s.T, 0, 2).Show(s.Counter, 0, 0)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                .At(0).Say(2, 4, Me, Nobody, N | C)
                .Music("bgm02", 0f, 0.8f)
                .TextWait()
                .Say(3, 0, s.Counter, Nobody, W)
                .Say(4, 4, s.Counter, Nobody, W | N)
                .At(1).Say(5, 0, s.T, s.Counter, W)
                .Say(6, 1, s.T, Me, W | N, Me)
                .At(0).Say(7, 0, s.Counter, Me, Line.None, Me),
            after: static () =>
            {
                Data.gd.RegMemEvent(49, 1, 0, true);
                Data.gd.RegMemEvent(49, 1, 4, true);
            });

        // 2, 3: the player's first answer (either leads on alike).
        Act(room, label: 8, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f), doIt: GoesOn);
        Act(room, label: 9, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f), doIt: GoesOn);

        // 4: Miro joins them, then takes the player aside and teaches the skill.
        Act(room, label: 10, needs: Bit(2), forbids: ~(Bit(1) | Bit(2)), sets: Bit(3), clears: 0,
            select: Three(1f), scene: MiroScene,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 2, 3, true);
                gd.RegMemEvent(12, 2, 5, true);
                gd.RegMemEvent(12, 2, 7, true);
                gd.RegMemEvent(49, 1, 3, true);
            });

        // 5, 6: the player's answer to Miro.
        Act(room, label: 29, offered: true, needs: Bit(3), forbids: ~(Bit(1) | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.At(1).Say(30, 0, Me, s.P, W | C).Say(31, 6, s.P, Me),
            after: static () =>
            {
                Data.gd.RegMemEvent(12, 2, 6, true);
                TowardPlayer(MiroSeat(), 0.55f, 1.1f, 0.15f);
            });
        Act(room, label: 32, offered: true, needs: Bit(3), forbids: ~(Bit(1) | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.At(1).Say(33, 0, Me, s.P, W | C).Say(34, 2, s.P, Me),
            after: static () => TowardPlayer(MiroSeat(), 0f, -0.1f, -0.2f));

        // 7: the parting; the free time ends.
        Act(room, label: 35, needs: Bit(4), forbids: ~(Bit(1) | Bit(2) | Bit(3) | Bit(4)), sets: Bit(5), clears: 0,
            select: Three(1f),
            scene: static s =>
            {
                s.At(1).Say(36, 4, s.P, Me, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 40002, 0.8f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().Unload(MiroFigure)
                    .WaitFade(true, true, 40002);
                TowardPlayer(s.P, 0.3f, 0.4f, 0.1f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 2, 4, true);
                int miro = MiroSeat(), iko = Seat(gd, IkoId), dreth = DrethSeat();
                if (miro >= 0 && iko >= 0 && dreth >= 0)
                {
                    gd.ChangeFriend(dreth, Me, -0.1f, false);
                    gd.ChangeFriend(dreth, miro, -0.1f, false);
                    gd.ChangeInsideTrust(iko, Me, 0.15f);
                    gd.ChangeInsideTrust(iko, miro, 0.15f);
                    gd.ChangeFriend(iko, Me, 0.35f, false);
                    gd.ChangeFriend(iko, miro, 0.35f, false);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                sd.flg |= sof_InRoom;
            },
            finish: BackToTheNight);
    }

    /// <summary>Miro's scene: the dining room sours, the corridor, the skill, its banner and dialog.</summary>
    private static void MiroScene(SceneKit s)
    {
        s.FadeMusic(-1f, 0f, 1f, true)
            .At(2).Say(11, 0, s.P, Nobody).WaitText(false)
            .Music("bgm03", 0f, 1f).TextWait()
            .At(1).Say(12, 0, s.T, s.P, W)
            // Miro's face changes a few characters into the second line of her answer, while it is still typing.
            .At(2).Say(13, 5, s.P, Nobody, Line.None, Me)
            .WaitLine(1, 4, endFrame: true)
            .FadeMusic(-1f, 0f, 0.25f, true)
            .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
            .Hide().Show(s.P, 1, 2)
            .WaitFade(true, true, 30)
            .TextWait().Music("bgm05", 0f, 1f)
            .At(1).Say(14, 4, s.T, s.P, W)
            .At(2).Say(15, 1, s.P, s.T, W)
            .At(0).Say(16, 0, s.Counter, s.P, W)
            .At(2).Say(17, 0, s.P, Nobody, W, Me)
            .At(1).Say(18, 1, s.T, s.P, W)
            .At(0).Say(19, 3, s.Counter, s.P, W)
            .Wait(0.05f, false).Se("se_ashioto_02", 1f).FadeMusic(-1f, 0f, 1.5f, true)
            // Out into the corridor, Miro alone with the player.
            .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Unload(Costume)
            .LoadPlace(Corridor, false).WaitLoad()
            .WaitFade(true, true, 30)
            .Load(MiroFigure).Wait(1.5f).WaitLoad().StopSe()
            .Step(static _ =>
            {
                var sp = Data.sp;
                if (sp is null) return true;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(MiroId, MiroFigure, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .At(1).Show(s.P, 1, 1).CloseUp()
            .CrossFade(Black, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
            .Say(20, 1, s.P, Me, N | C).Wait(0.4f).Music("bgm03", 0f, 0.8f).TextWait()
            .Say(21, 7, s.P, Me, W | N)
            .Say(22, 3, s.P, Me, N)
            .WaitLine(0, endFrame: false)
            .FadeMusic(-1f, 0f, 1.2f).TextWait().Wait(0.05f, false)
            .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
            .Info(23, 1)
            .FadeMusic(0f, 0.4f, 2f)
            .Notice(24, 3)
            .Wait(0.4f).FadeMusic(-1f, 0f, 1.2f, true)
            .Say(25, 2, s.P, Me, W, Me)
            .Music("bgm18", 2f, 0.85f)
            .Say(26, 5, s.P, Me, W | N)
            .Say(27, 2, s.P, Me, W | N)
            .Say(28, 5, s.P, Me, N);
        // The experience comes once: a night left before the parting opens the event again, with the skill learned.
        var gd = Data.gd;
        if ((gd.chara[Me].allFlg & (1UL << Skill)) == 0) gd.baseData.gainExp += 50;
    }

    /// <summary>
    /// The player can exaggerate; Iko and Drethmoor are aboard; Miro is, can counter-attack and likes the player 0.15
    /// or more; Drethmoor's trust in Miro, as he shows it, is 0.45 or more; and the player and the three are awake, none
    /// exposed as hostile nor a confirmed pair, each publicly believing in (above 0) and trusting (0.4 or more) each other.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        if (gd.chara.Count == 0 || (gd.chara[Me].allFlg & (1UL << Needed)) == 0) return false;
        int iko = Seat(gd, IkoId), dreth = Seat(gd, DrethId), miro = Seat(gd, MiroId);
        if (iko < 0 || dreth < 0 || miro < 0) return false;
        if (!Ravud.HaveSkill(miro, Skill) || !(gd.GetFriend(miro, Me) >= 0.15f)) return false;
        if (!(gd.GetInsideTrust(dreth, miro, false) >= 0.45f)) return false;
        Span<int> group = stackalloc int[] { Me, iko, dreth, miro };
        foreach (int m in group)
            if (InSet(gd.peopleFlg[7], m)) return false;
        return StandTogether(gd, group, withSelf: false);
    }

    /// <summary>Miro's liking for the player makes the evening likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f + 0.8f * gd.GetFriend(mainNum, Me);

    /// <summary>Three times rarer while the player could not learn the skill yet.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => gd.chara.Count > 0 && Ravud.CanGetSkill(Me, Skill) ? 1f : 3f;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Black = { 30 };

    private static void GoesOn(ref scenarioData sd, ref actionData ad) => Data.gd.forwardNext = true;

    /// <summary>A drawn line of the scene on the room test: the record's people and Drethmoor as the counter person.</summary>
    private static ActionContents._SelectUser Three(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = power;
            ad.mainP = sd.mainP;
            ad.targetP = sd.targetP;
            ad.counterP = DrethSeat();
        };

    /// <summary>Miro, Iko and Drethmoor placed in the dining room and busy tonight; the map shows Iko.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(DrethSeat());
        return new Tonight(three, sd.targetP, three);
    }

    internal static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int DrethSeat() => Seat(Data.gd, DrethId);

    private static int MiroSeat() => Seat(Data.gd, MiroId);

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;
}
