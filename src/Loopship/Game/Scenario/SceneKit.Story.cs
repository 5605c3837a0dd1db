using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The story's steps of the scene kit: lines written as data rows that name people by character id, and the end of a
// story loop. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>
    /// One line of a scene's line table: row and face, the speaker and the person spoken to by character id (0 the
    /// player, <see cref="Nobody"/> nobody, other negative values as <see cref="Say"/> takes them), the portrait
    /// position, the line flags, and whether "{0}" is the player's name (unmarked rows keep "{0}" as it stands).
    /// </summary>
    public readonly record struct Beat(int Row, int Face, int From, int To, int Pos, Line Marks = Line.None, bool Named = false);

    /// <summary>The seat of a character id in this loop: the player 0, -1 for someone not aboard; negative ids stay.</summary>
    public static int SeatOfId(int charaId)
    {
        if (charaId < 0) return charaId;
        var seats = Data.gd?.personFromId;
        return seats is not null && charaId < seats.Length ? seats[charaId] : Nobody;
    }

    private static readonly int[] PlayerName = { Me };

    /// <summary>One line of a line table, its people resolved to seats now (someone not aboard speaks unnamed).</summary>
    public SceneKit Speak(in Beat b)
        => At(b.Pos).Say(b.Row, b.Face, SeatOfId(b.From), SeatOfId(b.To), b.Marks, b.Named ? PlayerName : Array.Empty<int>());

    /// <summary>The lines of a line table in order.</summary>
    public SceneKit Lines(Beat[] beats)
    {
        foreach (var b in beats) Speak(b);
        return this;
    }
}

public partial class ScenarioContents
{
    /// <summary>The autosave layer of a story loop's end.</summary>
    public const uint StoryEndSave = 55000;

    /// <summary>
    /// The end of a story loop, as an action's end step: the engine is asked to stop, the day counter is 1 again and
    /// the game enters the loop set-up; then the autosave (the file holds the set-up state of day 1), the restart step
    /// (the loop cleared, the engine started over on the new set-up) and a one-second wait that cannot be skipped.
    /// No result runs and the loop count stays.
    /// </summary>
    public static void EndStoryLoop()
    {
        var gd = Data.gd;
        var sp = Data.sp ?? throw new InvalidOperationException("the story loop end needs the script runner");
        sp.CheckNoRelease();
        gd.stopScenario = true;
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_MakeLoop);
        sp.AutoSave(StoryEndSave);
        LoopSteps.QueueRestart(gd);
        sp.WaitSec(1f, false);
    }
}
