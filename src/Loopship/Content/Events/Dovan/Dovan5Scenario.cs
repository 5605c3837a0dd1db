using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's fifth event. After his fourth and with his note 2 known, on a night of a loop of all fifteen with a doctor
/// dealt, a Dovan who likes and trusts the player waits in private room 4 (in his own figure) and asks whether the
/// player remembers the other loops, then why he keeps his log. Two rounds of three answers each (one of each round
/// brings the same choice back; going on plays Dovan's own way on); every way through unlocks his special note 4,
/// gallery event 50 by the path taken, 50 experience and his mark for his seventh event, and warms or cools him by the
/// answers.
/// </summary>
public class Dovan5Scenario : DovanRoomEvent
{
    public const int Note = 4, GalleryEvent = 50;
    public const string Figure = "p03a";

    /// <summary>Each line of the scene: Dovan speaks to the player, waits and keeps the camera unless told otherwise.</summary>
    private static SceneKit Lines(SceneKit s, params (int Row, int Face, Line Flags)[] lines)
    {
        foreach (var (row, face, flags) in lines) s.Say(row, face, s.P, Me, flags);
        return s;
    }

    private const Line Dw = W | N, Cam = W, Keep = W | N | C, Stay = N;

    public override void SetParam(int sid)
    {
        RoomHeader(sid, saf_AfterBugDone, 0.4f);
        UseText(static rs => rs.scenarioDovanText, sheet: 4, pos: 1, always: V);
        ulong room = States(gs_AtPlace);
        ulong first = af_Done, second = Bit(3), afterFirst = af_Done | Bit(2), afterSecond = af_Done | Bit(2, 3);

        RoomPlacement(0);

        // 1: the player comes in; Dovan in his own figure.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => Lines(s.At(1).Load(Figure).Wait(0.45f).WaitLoad().Se("se_jidoudoa")
                    .RoomFigure(s.P, Figure, endFrame: false, withCast: true).Show(s.P, 0, 1)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                    .Say(2, 6, s.P, Me, Line.None, Me).Wait(0.5f).Music("bgm03", 0f, 1f).TextWait(),
                (3, 1, Dw), (4, 0, Dw), (5, 0, Keep), (6, 1, Stay)),
            after: static () => Gallery(false, 0, 1, 6));

        // 2 to 5: the first choice (4 brings it back; 5 is Dovan's own way on).
        Act(room, label: 7, offered: true, needs: first, forbids: ~first, sets: Bit(2), clears: 0, select: CommandOnRoomTest(0f),
            scene: static s => Lines(s.Say(8, 0, Me, s.P, W | C), (9, 4, Cam), (10, 1, Dw), (11, 4, Stay)),
            doAfter: static (ref scenarioData sd, ref actionData _) => { Gallery(true, 4); TowardPlayer(sd.mainP, 0f, 0.2f, 0.075f); });
        Act(room, label: 12, offered: true, needs: first, forbids: ~first, sets: Bit(2), clears: 0, select: CommandOnRoomTest(0f),
            scene: static s => Lines(s.Say(13, 0, Me, s.P, W | C), (14, 4, Cam), (15, 1, Dw), (16, 4, Stay)),
            // the love lost here is 0.005, as the talk has always been written
            doAfter: static (ref scenarioData sd, ref actionData _) => { Gallery(true, 4); TowardPlayer(sd.mainP, 0f, -0.2f, -0.005f); });
        RepeatingPrompt(room, 17, PromptBound, offered: true, needs: first, forbids: ~first, select: CommandOnRoomTest(0f),
            scene: static s => Lines(s.Say(18, 0, Me, s.P, W | C), (19, 5, Cam), (20, 0, Dw), (21, 1, Stay)))
            .DoAfter = static (ref scenarioData _, ref actionData _) => Gallery(true, 5);
        Act(room, label: 22, needs: first, forbids: ~first, sets: Bit(2), clears: 0, select: OnRoomTest(1f),
            scene: static s => Lines(s, (23, 0, Dw), (24, 7, Dw), (25, 5, Dw), (26, 0, Stay)),
            after: static () => Gallery(true, 5, 7));

        // 6: Dovan's confession.
        Act(room, label: 27, needs: Bit(2), forbids: ~afterFirst, sets: Bit(3), clears: 0, select: OnRoomTest(1f),
            scene: static s => Lines(s, (28, 1, Dw), (29, 0, Dw), (30, 0, Keep), (31, 0, Keep), (32, 1, Stay)));

        // 7 to 10: the second choice (9 brings it back; 10 is Dovan's own way on).
        FinalReply(7, 33, 43, offered: true, friend: -0.3f, love: -0.05f, variants: new[] { 2, 5, 7 },
            static s => Lines(s.Say(34, 0, Me, s.P, W | C), (35, 5, Cam), (36, 6, Dw), (37, 6, Keep), (38, 6, Keep), (39, 0, Dw),
                (40, 7, Dw), (41, 5, Dw), (42, 2, Dw)), second, afterSecond);
        FinalReply(8, 44, 54, offered: true, friend: 0.2f, love: 0.075f, variants: new[] { 4 },
            static s => Lines(s.Say(45, 0, Me, s.P, W | C), (46, 4, Cam), (47, 1, Dw), (48, 1, Keep), (49, 1, Keep), (50, 4, Dw),
                (51, 1, Dw), (52, 1, Keep), (53, 6, Dw)), second, afterSecond);
        RepeatingPrompt(room, 55, PromptBound, offered: true, needs: second, forbids: ~afterSecond, select: CommandOnRoomTest(0f),
            scene: static s => Lines(s.Say(56, 0, Me, s.P, W | C), (57, 3, Cam), (58, 0, Dw), (59, 0, Keep), (60, 1, Stay)))
            .DoAfter = static (ref scenarioData _, ref actionData _) => Gallery(true, 3);
        FinalReply(10, 61, 70, offered: false, friend: 0.2f, love: 0.075f, variants: new[] { 4 },
            static s => Lines(s, (62, 4, Dw), (63, 1, Dw), (64, 1, Keep), (65, 1, Keep), (66, 4, Dw), (67, 1, Dw), (68, 1, Keep),
                (69, 6, Dw)), second, afterSecond);
    }

    /// <summary>A reply that ends the talk: its lines, the close with note 4 under <paramref name="banner"/>, 50 experience;
    /// then its gallery variants and relations, the mark for the seventh event, and the event completed.</summary>
    private void FinalReply(int index, int label, int banner, bool offered, float friend, float love, int[] variants,
        Action<SceneKit> lines, ulong needs, ulong allowed)
    {
        var a = Act(States(gs_AtPlace), label: label, offered: offered, needs: needs, forbids: ~allowed, sets: Bit(4), clears: 0,
            select: offered ? CommandOnRoomTest(0f) : OnRoomTest(1f),
            scene: s =>
            {
                lines(s);
                s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(Figure, wait: 0.5f)
                    .SpecialNote(s.P, Note, banner, endFrame: false, exp: 50)
                    .WaitFade(true, true, 40002);
                G.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                Gallery(true, variants);
                TowardPlayer(sd.mainP, 0f, friend, love);
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].allFlg |= Mark(FifthMark);
                RoomSceneEnds(ref sd);
            },
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });
        if (actions.Count - 1 != index) throw new InvalidOperationException("Dovan's fifth event: reply " + index + " out of order");
        _ = a;
    }

    /// <summary>Gallery event 50, scene 0: the given variants (the first of them with the scene's own registration unless
    /// <paramref name="variantsOnly"/>).</summary>
    private static void Gallery(bool variantsOnly, params int[] variants)
    {
        var gd = G;
        for (int i = 0; i < variants.Length; i++) gd.RegMemEvent(GalleryEvent, 0, variants[i], variantsOnly || i > 0);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId);
        if (dovan < 0 || gd.baseData.yakuNum[(int)Y.y_Reibai] == 0) return false;
        if (!KeenOnThePlayer(gd, dovan, 0.2f, 0.5f) || !Marked(gd, dovan, FourthMark) || !Marked(gd, dovan, 2)) return false;
        return gd.baseData.totalNum > 14;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;
}
