using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's fourth event. After his third, on a night of a loop with Iko aboard and an AC adherent and a bug dealt,
/// when Dovan likes and trusts the player, Dovan waits in private room 4 and asks whether the player could ever side
/// with the Kelmir. Either answer unlocks his special note 3, gives 50 experience and sets his mark for his fifth
/// event; "never" warms him, "maybe" cools him. Going on without answering repeats his question.
/// </summary>
public class Dovan4Scenario : DovanRoomEvent
{
    public const int IkoId = 2, Note = 3;

    public override void SetParam(int sid)
    {
        RoomHeader(sid, saf_AfterBugDone, 0.4f);
        UseText(static rs => rs.scenarioDovanText, sheet: 3, pos: 1, always: V);

        RoomPlacement(0);
        Arrival(1, static s => s.Say(2, 3, s.P, Me).WaitText(false).Music("bgm03", 0f, 1f).TextWait()
            .Say(3, 5, s.P, Me, W | N).Say(4, 4, s.P, Me, W | N).Say(5, 1, s.P, Me, W | N).Say(6, 0, s.P, Me, W | N)
            .Say(7, 1, s.P, Me, N));
        Prompt(8, static s => s.Say(9, 3, s.P, Me, W | N).Say(10, 0, s.P, Me, W | N).Say(11, 0, s.P, Me, N | C));
        Answer(12, 0.3f, 0.1f, FourthMark, static s =>
            FadeOut(s.Say(13, 0, Me, s.P, W | C).Say(14, 6, s.P, Me, W).Say(15, 1, s.P, Me, W | N).Say(16, 0, s.P, Me, W | N)
                    .Say(17, 3, s.P, Me, W | N), wait: 0.5f)
                .SpecialNote(s.P, Note, 18, endFrame: false, exp: 50)
                .WaitFade(true, true, 40002));
        Answer(19, -0.3f, -0.075f, FourthMark, static s =>
            FadeOut(s.Say(20, 0, Me, s.P, W | C).Say(21, 0, s.P, Me, W).Say(22, 5, s.P, Me, W | N).Say(23, 2, s.P, Me, W | N)
                    .Say(24, 3, s.P, Me, W | N), wait: 0.5f)
                .SpecialNote(s.P, Note, 25, endFrame: false, exp: 50)
                .WaitFade(true, true, 40002));
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId);
        if (dovan < 0 || Seat(gd, IkoId) < 0) return false;
        var dealt = gd.baseData.yakuNum;
        if (dealt[(int)Y.y_Kyojin] == 0 || dealt[(int)Y.y_Fox] == 0) return false;
        return KeenOnThePlayer(gd, dovan, 0f, 0.4f) && Marked(gd, dovan, ThirdMark);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;
}
