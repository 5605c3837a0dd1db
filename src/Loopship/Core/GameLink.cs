using Loopship.Save;

namespace Loopship.Core;

/// <summary>
/// What the engine core asks of the game above it: the game's start-up and per-frame steps, the options the game keeps
/// in its store, and the few facts of the game state that the script commands show (seats, names, places). The engine
/// knows the game only through this interface; the game's composition root sets <see cref="GameLink.Current"/> before
/// anything starts. Without a game every member answers neutrally, so the engine runs on its own.
/// </summary>
public interface IGameLink
{
    /// <summary>Registers the game's screen kinds with <see cref="ScreenFactory"/> (each screen group in one line).</summary>
    void RegisterScreens();

    /// <summary>Start-up: the characters' relation lists (before the save manager starts).</summary>
    void InitializeCharacters();

    /// <summary>Start-up: the scenario engine and its scenarios (after the save manager has made the store).</summary>
    void InitializeScenarios();

    /// <summary>The game's part of a frame, between the screens and the script runner.</summary>
    void UpdateScenarios();

    /// <summary>
    /// The game's per-frame hook with the frame host's frame time, called right after the screens and before
    /// <see cref="UpdateScenarios"/> (a scene that keeps its own clock advances it here).
    /// </summary>
    void FrameTick(float frameTime) { }

    /// <summary>Restarts the scenario engine's cycle (a loaded game goes on).</summary>
    void StartScenarios();

    /// <summary>Shutdown of the scenario engine.</summary>
    void FinalizeScenarios();

    /// <summary>The interface mode kept with the options: 0 keyboard, other values controller.</summary>
    int UiMode { get; set; }

    /// <summary>Music and effect volumes of the options.</summary>
    float BgmVolume { get; }
    float SeVolume { get; }

    /// <summary>The key names bound to the key-configuration slots (null before the options are read).</summary>
    IReadOnlyList<string>? KeyConfigs { get; }

    /// <summary>The mood of the discussion music: the others' average public trust toward the player.</summary>
    float AverageTrust();

    /// <summary>The current game state as a mask (bit n = state n); 0 without a game.</summary>
    ulong StateFlags { get; }

    /// <summary>Whether a story scene holds the discussion's music on its own piece this loop; false without a game.</summary>
    bool DiscussionMusicHeld { get; }

    /// <summary>A number that changes when the game's day does (its loop and day); 0 without a game.</summary>
    long DayMark => 0;

    /// <summary>The name of a game state number, or null.</summary>
    string? StateName(int state);

    /// <summary>Which title picture the menu loads (by story progress).</summary>
    int TitleArtType();

    /// <summary>The place the player is at (255 none), the place picture loaded last (-1 none).</summary>
    int CurrentPlace { get; }
    int PlaceImgNum { get; set; }

    /// <summary>Records a place as the player's current one in the save image.</summary>
    void SetCurrentPlace(byte place);

    /// <summary>Puts the remembered camera view of the scenes back to the whole frame.</summary>
    void ResetSceneView();

    /// <summary>The character id of a seat of the current loop, or -1.</summary>
    int CharaIdOfSeat(int seat);

    /// <summary>The display name of a character id ("" for none).</summary>
    string CharaName(int charaId);

    /// <summary>Fills a message window for a speaker and an addressee (plates, badges, reports).</summary>
    void FillInterface(ScriptParser sp, Screen window, int mainChara, int targetChara, bool vRole, bool shouldLog);

    /// <summary>The seats put into cold sleep on the current day, highest seat first.</summary>
    List<int> ColdSleepSeats();

    /// <summary>True the first time a special-note banner is shown in a save (the explanation follows); marks it shown.</summary>
    bool TakeFirstNoteExplanation();

    /// <summary>The achievement checks after an information banner of a type.</summary>
    void CheckInfoTrophies(GameLogManager? glm, int type);
}

/// <summary>The link in use, and the engine's neutral stand-in for a game.</summary>
public static class GameLink
{
    /// <summary>The game's link; a neutral one until the composition root sets it.</summary>
    public static IGameLink Current { get; set; } = new NoGame();

    /// <summary>No game: nothing registers, nothing runs, every fact reads as absent.</summary>
    public sealed class NoGame : IGameLink
    {
        public void RegisterScreens() { }
        public void InitializeCharacters() { }
        public void InitializeScenarios() { }
        public void UpdateScenarios() { }
        public void StartScenarios() { }
        public void FinalizeScenarios() { }
        public int UiMode { get; set; }
        public float BgmVolume => 1f;
        public float SeVolume => 1f;
        public IReadOnlyList<string>? KeyConfigs => null;
        public float AverageTrust() => 0.5f;
        public ulong StateFlags => 0;
        public bool DiscussionMusicHeld => false;
        public string? StateName(int state) => null;
        public int TitleArtType() => 0;
        public int CurrentPlace => Setting.PlaceNone;
        public int PlaceImgNum { get; set; } = -1;
        public void SetCurrentPlace(byte place) { }
        public void ResetSceneView() { }
        public int CharaIdOfSeat(int seat) => -1;
        public string CharaName(int charaId) => "";
        public void FillInterface(ScriptParser sp, Screen window, int mainChara, int targetChara, bool vRole, bool shouldLog) { }
        public List<int> ColdSleepSeats() => new();
        public bool TakeFirstNoteExplanation() => false;
        public void CheckInfoTrophies(GameLogManager? glm, int type) { }
    }
}
