using Loopship.Core;

namespace Loopship.Game.State;

/// <summary>
/// The static hub: the script runner, the current game-state store, the fifteen character records and the 200
/// scenario slots. The static initialiser makes a placeholder store (constructed only, no image bound) that the
/// save manager's working store replaces on the first load or new game.
/// </summary>
public static partial class Data
{
    /// <summary>Number of people (character ids 0..14).</summary>
    public const int CharaNum = 15;

    /// <summary>Number of scenario slots (scenario ids 0..199).</summary>
    public const int ScenarioNum = 200;

    /// <summary>The script runner: the one the runner's own <c>Initialize</c> published (<see cref="ScriptParser.Instance"/>).</summary>
    public static ScriptParser sp
    {
        get => ScriptParser.Instance!;
        set => ScriptParser.Instance = value;
    }

    /// <summary>
    /// The current store. Until a slot is loaded or created this is the placeholder, which has no save image:
    /// nothing may read <c>baseData</c> through it.
    /// </summary>
    public static GameData gd = new();

    /// <summary>The character master table by character id; filled once at start-up, read-only afterwards
    /// except the player's record (id 0).</summary>
    public static CharaData[] Chara = new CharaData[CharaNum];
}
