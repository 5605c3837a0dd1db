using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dreth;

/// <summary>
/// Drethmoor's first event. On a night when Iko, Dovan, Drethmoor and Quorl sail with the player, all five awake and
/// none exposed as hostile, Drethmoor able to seek agreement himself, Dovan not taken for certain as the Kelmir, and the
/// five publicly believing in and trusting one another, the four gather in the lobby for the night's free time. When
/// the player goes there, Dovan complains that his evidence moved nobody and Drethmoor shows how a room is brought
/// round: the player learns the skill of seeking agreement and gains 50 experience, and the event never plays again in
/// the save.
/// </summary>
public class Dreth1Scenario : ScenarioContents
{
    public const int IkoId = 2, DovanId = 3, DrethId = 5, QuorlId = 7;
    public const byte Lobby = 15;

    /// <summary>The skill the scene teaches (the player's <c>allFlg</c> bit).</summary>
    public const int Skill = (int)Setting.SkillList.sk_Charisma_Doui;

    /// <summary>The conversation after Dovan's complaint, in order.</summary>
    private static readonly SceneKit.Beat[] Talk =
    [
        new(5, 5, IkoId, DovanId, 1, W), new(6, 6, DrethId, Nobody, 2, W), new(7, 0, QuorlId, DrethId, 1, W),
        new(8, 1, DovanId, Nobody, 0, W), new(9, 0, IkoId, Nobody, 1, W), new(10, 5, QuorlId, IkoId, 0, W),
        new(11, 5, DrethId, Nobody, 2, W), new(12, 6, QuorlId, Nobody, 1, W), new(13, 5, DovanId, Nobody, 0, W),
        new(14, 1, QuorlId, Nobody, 1, W), new(15, 1, IkoId, Nobody, 0, W), new(16, 3, DrethId, Nobody, 2, W),
    ];

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(DrethId), selTgtFlg: Chara(DovanId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDrothText, sheet: 0, pos: 1, always: V);

        // 0: Drethmoor, Dovan, Iko and Quorl take the lobby for the night (the map shows Drethmoor).
        NightPlacement(0, Lobby, static sd => Four(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = SceneKit.SeatOfId(IkoId));

        // 1: the whole scene, the skill and its dialog; the free time ends.
        Act(States(gs_AtPlace), label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = SceneKit.SeatOfId(IkoId);
            },
            doIt: RoomSceneBegins,
            scene: static s =>
            {
                s.Wait(0.45f)
                    .RoomScreens(endFrame: false)
                    .Show(s.T, 0, 0).Show(s.P, 0, 2)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                    .At(0).Say(2, 4, Me, Nobody, W | N | C)
                    .At(0).Say(3, 0, s.T, Nobody)
                    .Music("bgm02", 0f, 0.8f)
                    .TextWait()
                    .At(0).Say(4, 1, s.T, Nobody, W | N);
                foreach (var beat in Talk) s.Speak(beat);
                s.Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(null, wait: 0.7f)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
                    .Info(17, 1)
                    .WaitFade(true, true, 40002)
                    .Notice(18, 3);
                var gd = Data.gd;
                gd.baseData.gainExp += 50;
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete);
                sd.flg |= sof_InRoom;
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Iko, Dovan, Drethmoor and Quorl are aboard; Drethmoor can seek agreement; Dovan's Kelmir rate is below
    /// certainty; and the player and the four stand together (awake, none exposed, each publicly believing in and
    /// trusting each of the others).
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int iko = SceneKit.SeatOfId(IkoId), dovan = SceneKit.SeatOfId(DovanId), dreth = SceneKit.SeatOfId(DrethId);
        int quorl = SceneKit.SeatOfId(QuorlId);
        if (iko < 0 || dovan < 0 || dreth < 0 || quorl < 0 || !Ravud.HaveSkill(dreth, Skill)) return false;
        if (!(dovan < gd.rate.Count && gd.rate[dovan] < 1f)) return false;
        return StandTogether(gd, [Me, iko, dovan, dreth, quorl], withSelf: false);
    }

    /// <summary>Drethmoor's liking for the player makes the gathering likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => gd.GetFriend(mainNum, Me) * 0.5f + 0.5f;

    /// <summary>Rarer (2.5 times) while the player's abilities do not yet reach the skill.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd) => Ravud.CanGetSkill(Me, Skill) ? 1f : 2.5f;

    /// <summary>The four placed in the lobby and busy tonight; the map shows Drethmoor.</summary>
    private static Tonight Four(scenarioData sd)
    {
        int four = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP)
                   | Tonight.SeatBit(SceneKit.SeatOfId(IkoId)) | Tonight.SeatBit(SceneKit.SeatOfId(QuorlId));
        return new Tonight(four, sd.mainP, four);
    }
}
