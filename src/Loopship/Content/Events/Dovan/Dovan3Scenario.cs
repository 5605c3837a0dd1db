using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's third event. After his second, on a night of a loop with a bug, an engineer and a guardian angel dealt,
/// when Dovan likes and trusts the player, Dovan waits in private room 4 and asks whether the player would hunt the
/// bug or spare it. Either answer sets his mark for his fourth and sixth events; hunting warms him, sparing cools him.
/// Going on without answering repeats his question.
/// </summary>
public class Dovan3Scenario : DovanRoomEvent
{
    public override void SetParam(int sid)
    {
        RoomHeader(sid, saf_AfterBugDone, 0.4f);
        UseText(static rs => rs.scenarioDovanText, sheet: 2, pos: 1, always: V);

        RoomPlacement(0);
        Arrival(1, static s => s.Say(2, 0, s.P, Me, Line.None, Me).Wait(0.5f).Music("bgm03", 0f, 1f).TextWait()
            .Say(3, 1, s.P, Me, W | N).Say(4, 0, s.P, Me, W | N).Say(5, 1, s.P, Me, N));
        Prompt(6, static s => s.Say(7, 3, s.P, Me, W | N).Say(8, 0, s.P, Me, W | N).Say(9, 1, s.P, Me, N));
        Answer(10, 0.3f, 0.1f, ThirdMark, static s =>
            FadeOut(s.Say(11, 0, Me, s.P, W | C).Say(12, 6, s.P, Me, W).Say(13, 4, s.P, Me, W | N).Say(14, 1, s.P, Me, W | N))
                .WaitFade(true, true, 40002));
        Answer(15, -0.3f, -0.075f, ThirdMark, static s =>
            FadeOut(s.Say(16, 0, Me, s.P, W | C).Say(17, 0, s.P, Me, W).Say(18, 5, s.P, Me, W | N).Say(19, 2, s.P, Me, W | N))
                .WaitFade(true, true, 40002));
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId);
        if (dovan < 0) return false;
        var dealt = gd.baseData.yakuNum;
        if (dealt[(int)Y.y_Fox] == 0 || dealt[(int)Y.y_Uranai] == 0 || dealt[(int)Y.y_Kari] == 0) return false;
        return KeenOnThePlayer(gd, dovan, 0.2f, 0.5f) && Marked(gd, dovan, SecondMark);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;
}
