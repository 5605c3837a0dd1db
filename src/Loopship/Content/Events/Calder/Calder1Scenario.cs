using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Calder;

/// <summary>
/// Calder's first event. From the save's fiftieth loop on, after the bug's story, on a night of a loop with Calder and
/// Iko aboard, when Calder can block objections and likes and trusts the player enough, Calder waits in her private room
/// for the night's free time. When the player goes there, she teaches the player to speak so firmly that nobody answers
/// back, over three event pictures; the player may answer her or let her go on. Either way the player learns the skill,
/// gains 50 experience and gallery event 38's scenes 0 to 2, the event is never played again in the save and the night
/// goes on to the engineer's choice. Calder stays taken for the rest of the loop once the event has opened, met or not.
/// </summary>
public class Calder1Scenario : ScenarioContents
{
    public const int CalderId = 9, IkoId = 2;
    /// <summary>Calder's private room.</summary>
    public const byte PrivateRoom = 28;
    public const int GalleryEvent = 38;
    /// <summary>The loop from which Calder holds the lesson.</summary>
    public const int FirstLoop = 50;
    /// <summary>The skill the lesson teaches (the player's <c>allFlg</c> bit).</summary>
    public const int Skill = (int)Setting.SkillList.sk_Charisma_DontHanron;
    /// <summary>Calder's friendship and inside trust toward the player must lie above these.</summary>
    public const float Friendship = 0.2f, Trust = 0.5f;

    public const string DoorPicture = "ivep09_00_0", NearPicture = "ivep09_00_1", AwayPicture = "ivep09_00_2";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.3f, eatTgt: 0.01f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(CalderId), selTgtFlg: Chara(IkoId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0, 1, 2, 3, 4 });
        UseText(static rs => rs.scenarioCalderText, sheet: 0, pos: 1, always: N | C);

        ulong room = States(gs_AtPlace);

        // 0: Calder waits in her private room for the night (the map shows her).
        NightPlacement(0, PrivateRoom);

        // 1: the meeting over the first two pictures.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.UnloadPlace()
                .Load(DoorPicture).WaitLoad()
                .Se("se_jidoudoa")
                .Wait(0.45f)
                .PictureOpens(0, s_door, s_first, endFrame: false)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
                .Wait(1f)
                .Say(2, 3, s.P, Nobody, W | V)
                .Say(3, 5, Me, s.P, V)
                .Music("bgm17", 0f, 0.7f)
                .TextWait()
                .Wait(0.4f)
                .Say(4, 0, s.P, Me, W | V)
                .Say(5, 5, Me, s.P, V)
                .Load(NearPicture).WaitLoad()
                .TextWait()
                .CrossFade(s_back, 30, 0.4f)
                .EventPicture(0, s_close, s_first, endFrame: false)
                .WaitFade(true, true, 30)
                .Say(6, 0, s.P, Me, W | V)
                .Say(7, 5, Me, Nobody, V),
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 0, 0, false);
                Data.gd.RegMemEvent(GalleryEvent, 1, 0, false);
            });

        // 2: Calder goes on (the player gave no answer).
        Act(room, label: 8, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Load(AwayPicture).WaitLoad()
                    .FadeMusic(-1f, 1f, 0.4f)
                    .CrossFade(s_back, 30, 0.4f)
                    .Unload(NearPicture)
                    .EventPicture(0, s_away, s_first, endFrame: false).WaitFade(true, true, 30)
                    .Say(9, 0, s.P, Nobody, W)
                    .FadeMusic(-1f, 0.6f, 0.8f)
                    .CrossFade(s_back, 30, 0.4f)
                    .EventPicture(0, s_door, s_first, endFrame: false).WaitFade(true, true, 30)
                    .Say(10, 4, Me, Nobody, W | V)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3f, true)
                    .CrossFade(s_backAndWindow, 40002, 1f)
                    .Unload(DoorPicture).Unload(AwayPicture)
                    .Wait(0.7f, false)
                    .Do(LearnSkill, endFrame: false)
                    .Info(11, 1)
                    .WaitFade(true, true, 40002)
                    .Notice(12, 3)
                    .Wait(0.2f);
                Data.gd.baseData.gainExp += 50;
                Data.gd.forwardNext = true;
            },
            doAfter: Ending, finAtHere: IntoTheNight);

        // 3 to 5: the player's answers (commands; the engine never draws them itself).
        Answer(13, 14);
        Answer(15, 16);
        Answer(17, 18);

        // 6: Calder's reply to an answer.
        Act(room, label: 19, needs: 0x4, forbids: ~0x6UL, sets: 0xFFFF, clears: 0x0, forceForward: true,
            select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Wait(1f)
                    .FadeMusic(-1f, 0f, 0.25f, true)
                    .CrossFade(s_back, 30, 0.25f)
                    .EventPicture(0, s_away, s_first, endFrame: false).WaitFade(true, true, 30)
                    .Say(20, 0, s.P, Nobody)
                    .WaitText()
                    .Do(LearnSkill, endFrame: false)
                    .Info(21, 1)
                    .Wait(0.2f)
                    .Notice(22, 3)
                    .HideWindow()
                    .Wait(0.4f)
                    .CrossFade(s_backAndWindow, 40002, 1f)
                    .Unload(DoorPicture).Unload(AwayPicture)
                    .WaitFade(true, true, 40002)
                    .Wait(0.4f);
                Data.gd.baseData.gainExp += 50;
                Data.gd.forwardNext = true;
            },
            doAfter: Ending, finAtHere: IntoTheNight);
    }

    /// <summary>One of the player's answers: the command of row <paramref name="label"/>, the player's line of row
    /// <paramref name="line"/> over the first picture again.</summary>
    private void Answer(int label, int line)
        => Act(States(gs_AtPlace), label: label, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f),
            scene: s => s.CrossFade(s_back, 30, 0.4f)
                .Unload(NearPicture).Load(AwayPicture)
                .EventPicture(0, s_door, s_first, endFrame: false)
                .WaitLoad().WaitFade(true, true, 30)
                .Say(line, 4, Me, s.P, V));

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int calder = Seat(gd, CalderId), iko = Seat(gd, IkoId);
        if (calder < 0 || iko < 0) return false;
        if (!Ravud.HaveSkill(calder, Skill)) return false;
        if (gd.baseData.loop < FirstLoop) return false;
        float friend = gd.GetFriend(calder, Me), trust = gd.GetInsideTrust(calder, Me, false);
        if (DevLog.Enabled)
        {
            DevLog.Write("Calder1: Calder's friendship toward the player " + friend);
            DevLog.Write("Calder1: Calder's inside trust toward the player " + trust);
        }
        return friend > Friendship && trust > Trust;
    }

    /// <summary>Calder is taken by the event for the rest of the loop.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int p = gd.sceOn[^1].mainP;
        if (gd.IsSeat(p)) gd.chara[p].scenarioFlg |= 1;
        return true;
    }

    /// <summary>Calder's liking for Iko: with none, the event does not open.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => gd.GetFriend(mainNum, tgtNum);

    /// <summary>A third as rare for a player whose abilities already reach the skill.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => gd.chara.Count == 0 ? 3f : Ravud.CanGetSkill(Me, Skill) ? 1f : 3f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static readonly uint[] s_back = { 0 }, s_backAndWindow = { 0, SceneKit.WindowLayer }, s_first = { 0 };
    private static readonly SceneKit.Overlay[] s_door = { new(DoorPicture, 0) }, s_close = { new(NearPicture, 0) }, s_away = { new(AwayPicture, 0) };

    /// <summary>The player learns to block objections (set again for a player who knew it).</summary>
    private static void LearnSkill() => Data.gd.chara[Me].allFlg |= 1UL << Skill;

    /// <summary>Both endings: the last gallery scene, the event finished and completed for good.</summary>
    private static void Ending(ref scenarioData sd, ref actionData _)
    {
        var gd = Data.gd;
        gd.RegMemEvent(GalleryEvent, 2, 0, false);
        ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        sd.flg = (ushort)(sd.flg & ~sof_InRoom);
    }

    /// <summary>The free time is over: on to the engineer's choice.</summary>
    private static void IntoTheNight(ref scenarioData sd, ref actionData _)
    {
        Data.gd.forwardNext = true;
        Data.gd.SetState(gs_SelectEngineer);
    }
}
