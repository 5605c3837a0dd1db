using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// What Dovan's talks in private room 4 share: the night's placement there, the arrival that begins the scene, the
/// prompt Dovan repeats while the player goes on without answering, and the two answers, each of which ends the night's
/// free time and completes the event. Each event writes its own lines and marks.
/// </summary>
public abstract class DovanRoomEvent : ScenarioContents
{
    public const int DovanId = 3;
    public const byte PrivateRoom4 = 29;

    /// <summary>How many done actions the repeating prompt leaves in the phase's list.</summary>
    public const int PromptBound = 4;

    /// <summary>Dovan's event marks in his <c>allFlg</c>: set by his second to sixth events, each required by a later one.</summary>
    public const int SecondMark = 32, ThirdMark = 33, FourthMark = 34, FifthMark = 35, SixthMark = 36;

    /// <summary>A 64-bit mask of one bit.</summary>
    public static ulong Mark(int bit) => 1UL << bit;

    protected static GameData G => Data.gd;

    /// <summary>The header every room talk shares: a night opening of Dovan alone, charged when the talk begins.</summary>
    protected void RoomHeader(int sid, ulong allFlg, float eatMain)
        => Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: eatMain,
            canOpenByState: States(gs_Night), canOpenByAllFlg: allFlg, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(DovanId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });

    /// <summary>Action 0: Dovan waits in private room 4 tonight.</summary>
    protected void RoomPlacement(int label) => NightPlacement(label, PrivateRoom4);

    /// <summary>Action 1: the player comes in; the talk is charged and begun, then <paramref name="lines"/> play.</summary>
    protected void Arrival(int label, Action<SceneKit> lines)
        => Act(States(gs_AtPlace), label: label, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: s =>
            {
                s.At(1).Wait(0.45f).Se("se_jidoudoa")
                    .RoomScreens(endFrame: false, fadeSeconds: 0.3f)
                    .Show(s.P, 0, 1)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f);
                lines(s);
            });

    /// <summary>Action 2: Dovan's prompt again, while the player goes on without answering.</summary>
    protected void Prompt(int label, Action<SceneKit> lines)
        => RepeatingPrompt(States(gs_AtPlace), label, PromptBound, needs: af_Done, forbids: ~af_Done,
            select: OnRoomTest(1f), scene: lines);

    /// <summary>
    /// Actions 3 and 4: an answer, offered to the player (Dovan spoken to). Dovan's friendship and love toward the
    /// player change by <paramref name="friend"/> and <paramref name="love"/>, mark <paramref name="mark"/> is set in
    /// his <c>allFlg</c>, and the event is finished and completed; then the night goes on to the engineer's choice.
    /// </summary>
    protected void Answer(int label, float friend, float love, int mark, Action<SceneKit> scene, int exp = 0)
        => Act(States(gs_AtPlace), label: label, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: s =>
            {
                scene(s);
                if (exp > 0) G.baseData.gainExp += (uint)exp;
                G.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                TowardPlayer(sd.mainP, 0f, friend, love);
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].allFlg |= Mark(mark);
                RoomSceneEnds(ref sd);
            },
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });

    /// <summary>The close of a talk: the music away, the room faded out and unloaded.</summary>
    protected static SceneKit FadeOut(SceneKit s, float wait = 0f)
        => s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true).CloseScene(null, wait: wait);

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>Dovan likes the player above <paramref name="friend"/> and, as he shows it, trusts the player above
    /// <paramref name="trust"/> (both strictly).</summary>
    protected static bool KeenOnThePlayer(GameData gd, int dovan, float friend, float trust)
        => gd.IsSeat(dovan) && gd.GetFriend(dovan, Me) > friend && gd.GetInsideTrust(dovan, Me, false) > trust;

    /// <summary>Whether Dovan holds event mark <paramref name="bit"/>.</summary>
    protected static bool Marked(GameData gd, int dovan, int bit) => gd.IsSeat(dovan) && (gd.chara[dovan].allFlg & Mark(bit)) != 0;
}
