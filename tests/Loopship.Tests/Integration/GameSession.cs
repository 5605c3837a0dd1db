using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// The real application started headless on a fresh temporary data directory and run to its title, with the
/// helpers the cross-subsystem tests share: a fifteen-person loop built by the store, days and nights played by the
/// rules, autosaves queued on the script runner and played by real frames. Disposing stops the game, puts back the
/// process-wide state it changed and removes the directory.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const uint AutoSaveLayer = 60000;

    private static readonly DateTime FixedNow = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

    private readonly Data.CharaData[] _chara = (Data.CharaData[])Data.Chara.Clone();
    private readonly GameData _gd = Data.gd;
    private readonly GameData _ravud = Ravud.mydata;
    private readonly ScriptParser? _sp = Data.sp;
    private readonly SaveCipherSettings _cipher = Encryptor.Settings;
    private readonly bool _mobile = Setting.isPlatformMobile;
    private readonly bool _placeSwipe = Setting.isPlaceSwipeEnable;
    private readonly bool _fadeSwipe = Setting.isFadeSwipeEnable;
    private bool _stopped;

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public Application App { get; }
    public HeadlessPlay Play { get; }
    public SaveDataManager Sdm => App.m_gameLogManager.m_saveDataManager;
    public GameData Gd => Sdm.m_gameData;

    /// <param name="language">The device's language the start-up takes the game's language from.</param>
    /// <param name="script">Scripted input by host frame number (the start-up reaches the title before frame 200).</param>
    /// <param name="edition">The edition the device reports: the desktop one (keys, mouse) or the touch one.</param>
    /// <param name="measurer">Text metrics for the scene (the fixed ones of the headless platform when null).</param>
    /// <param name="storage">The storage over the session's directory (a plain directory when null).</param>
    /// <param name="gamepad">The display pinned to the gamepad's buttons from the start (as the window's --gamepad).</param>
    /// <param name="stallLimit">Frames without a change that the stall watch takes for a soft lock (a scene with long
    /// timed stretches, the staff roll's 42-second scroll, asks for the watch's own default).</param>
    public GameSession(int seed, string? dir = null, DeviceLanguage language = DeviceLanguage.English, InputScript? script = null,
        Edition edition = Edition.Desktop, ITextMeasurer? measurer = null, int stallLimit = 600,
        Func<string, IStorage>? storage = null, bool gamepad = false)
    {
        // A session is a fresh start: swipes open, as a new process has them, whatever an earlier test's screens
        // left (an overlay or a fade still up when its session ended).
        Setting.isPlaceSwipeEnable = true;
        Setting.isFadeSwipeEnable = true;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "loopship-int-" + Guid.NewGuid().ToString("N"));
        try
        {
            Host = new HeadlessHost(storage?.Invoke(Dir) ?? new DirectoryStorage(Dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
                language, edition, script, clock: () => FixedNow);
            if (measurer is not null) Host.Scene.TextMeasurer = measurer;
            Host.Platform.RandomSeed = seed;
            Host.Platform.PinsGamepadMode = gamepad;
            AndroidManager.SetInstance(new AndroidManager(Host.Games));
            App = Application.CreateDefault();
            Host.Start(App);
            // No key taps: the title would take them as the player's choice.
            Play = new HeadlessPlay(Host, App, stallLimit) { TapEvery = 0 };
            bool atTitle = Play.RunUntil(() => App.m_initialized && App.StartupTask == null
                                               && App.m_frontBuffer[0]?.GetType().Name == "TitleScreen"
                                               && App.m_scriptParser!.scriptQueue.Count == 0, 1500);
            if (!atTitle) throw new InvalidOperationException("the start-up did not reach the title:\n" + Play.Watch.Dump());
        }
        catch
        {
            // Nobody gets a session to dispose: what the start-up wrote goes with it.
            try { Host?.Stop(); } catch (InvalidOperationException) { }
            if (Directory.Exists(Dir)) Directory.Delete(Dir, true);
            throw;
        }
    }

    /// <summary>A new game in the slot, then a fifteen-person loop built on it, entering its first morning.</summary>
    public void NewLoop(int slot = 0)
    {
        if (!Sdm.CreateNewSlot(slot)) throw new InvalidOperationException("the new slot was not created");
        NextLoop(1);
    }

    /// <summary>A fifteen-person loop numbered <paramref name="loop"/> built on the current slot, entering its first morning.</summary>
    public void NextLoop(int loop)
    {
        var gd = Gd;
        var img = gd.baseData;
        img.loop = (ushort)loop;
        img.totalNum = 15;
        Array.Clear(img.yakuNum);
        img.yakuNum[(int)Y.y_Uranai] = 1;
        img.yakuNum[(int)Y.y_Reibai] = 1;
        img.yakuNum[(int)Y.y_Kari] = 1;
        img.yakuNum[(int)Y.y_Lover] = 2;
        img.yakuNum[(int)Y.y_Kyojin] = 1;
        img.yakuNum[(int)Y.y_Ravud] = 3;
        img.yakuNum[(int)Y.y_Fox] = 1;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        gd.MakeLoop();
        if (gd.loopWarnings.Count > 0) throw new InvalidOperationException(string.Join("; ", gd.loopWarnings));
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_PreStart);
        Rebuild(gd);
        gd.SetState(GameData.gs_Morning);
    }

    /// <summary>
    /// A new game in the slot whose set-up screen offers <paramref name="yakuNum"/> (role counts by role number) and
    /// the loop number, entering <c>gs_MakeLoop</c> with the engine started; the scripted player then drives it with
    /// keys only (the go-ahead comes from the screens).
    /// </summary>
    public void BeginLoop(int[] yakuNum, int loop = Loopship.Game.Loop.LoopDemo.SetUpLoop, int slot = 0, ulong storyFlags = 0)
    {
        if (!Sdm.CreateNewSlot(slot)) throw new InvalidOperationException("the new slot was not created");
        App.m_scriptParser!.RemoveAllScreen(); // the title would take the taps as its own choices
        var gd = Gd;
        var img = gd.baseData;
        img.loop = (ushort)loop;
        img.sce_all_flg |= storyFlags;
        Array.Clear(img.yakuNum);
        int total = 0;
        for (int r = 0; r < yakuNum.Length && r < img.yakuNum.Length; r++)
        {
            img.yakuNum[r] = (byte)yakuNum[r];
            total += yakuNum[r];
        }
        img.totalNum = (byte)total;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        ScenarioEngine.MyStart();
        Play.AutoForward = false;
        Play.TapEvery = 20;
    }

    /// <summary>The engine's rate rebuild after the store changed.</summary>
    public static void Rebuild(GameData gd)
    {
        ScenarioEngineObj.MakeRateTables(gd);
        Ravud.RecalTrustAndTarget(gd);
        gd.makeRate = false;
    }

    /// <summary>
    /// The rest of a day and its night: the discussion with a claim, a vote that cold-sleeps an awake person other than
    /// the player, the night's scan, attack and protection drawn from the seeded source, then the next morning.
    /// Returns the end code after the morning's rebuild.
    /// </summary>
    public static int PlayDayAndNight(GameData gd)
    {
        var img = gd.baseData;
        int n = gd.chara.Count;
        int dayIdx = img.day - 1;
        gd.SetState(GameData.gs_Discussion);
        // The true engineer claims on the first day (when awake), by the discussion's own claim.
        for (int s = 0; s < n; s++)
        {
            var c = gd.chara[s];
            if (c.doa == 0 && c.i_yaku == (int)Y.y_Uranai && c.p_yaku == (int)Y.y_Murabito) Claim(gd, s, (int)Y.y_Uranai);
        }
        Rebuild(gd);
        gd.SetState(GameData.gs_VoteScene);
        int frozen = Pick(gd, s => s != 0);
        for (int s = 0; s < n; s++)
            if (gd.chara[s].doa == 0) gd.chara[s].tohyo_rireki[dayIdx].Add((byte)frozen);
        gd.chara[frozen].doa = (int)Setting.Doa.doa_Shokei;
        img.shokeiList[frozen] = (byte)dayIdx;
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_VoteDecided);
        Rebuild(gd);
        gd.SetState(GameData.gs_Night);

        gd.uranau = Pick(gd, s => gd.chara[s].i_yaku != (int)Y.y_Uranai);
        gd.osou = Pick(gd, s => s != 0 && gd.chara[s].i_yaku != (int)Y.y_Ravud);
        gd.mamoru = Pick(gd, s => gd.chara[s].i_yaku != (int)Y.y_Kari);
        for (int s = 0; s < n; s++)
        {
            var c = gd.chara[s];
            if (c.doa != 0) continue;
            if (c.i_yaku == (int)Y.y_Uranai && gd.uranau >= 0) c.yaku_rireki[dayIdx].Add((byte)gd.uranau);
            if (c.i_yaku == (int)Y.y_Kari && gd.mamoru >= 0) c.yaku_rireki[dayIdx].Add((byte)gd.mamoru);
        }
        Ravud.NextDay(gd);
        gd.RemakePeopleFlg();
        Rebuild(gd);
        return Ravud.CheckEnd();
    }

    /// <summary>
    /// A role claim made by the discussion scenario's claim action: its statement (the claimer's own and the public
    /// knowledge, the published history, the line) and, at once, what the claim settles when its exchange ends.
    /// </summary>
    public static void Claim(GameData gd, int seat, int role)
    {
        const int claimAction = 12;
        Loopship.Game.Loop.LateLoop.RunAction(0, claimAction, seat, -1, role);
    }

    private static int Pick(GameData gd, Func<int, bool> ok)
    {
        for (int k = 0; k < 200; k++)
        {
            int s = Util.GetRand(gd.chara.Count);
            if (gd.chara[s].doa == 0 && ok(s)) return s;
        }
        return -1;
    }

    /// <summary>
    /// Queues the real autosave step on the script runner and plays real frames until a step queued after it has run;
    /// returns how many frames that took.
    /// </summary>
    public int AutoSave()
    {
        var sp = App.m_scriptParser!;
        bool after = false;
        long start = Play.Frames;
        sp.AutoSave(AutoSaveLayer);
        sp.AddScript(_ =>
        {
            after = true;
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        if (!Play.RunUntil(() => after, 600))
            throw new InvalidOperationException("the autosave step did not end:\n" + Play.Watch.Dump());
        return (int)(Play.Frames - start);
    }

    /// <summary>
    /// A scene stage saved into slot 0 and loaded back, as a player's save of that point would come back: the stage
    /// built on a new slot (<paramref name="adjust"/> after it), autosaved, the screens taken down, the autosave loaded
    /// (the load's mark set) and the engine started; returns the state the stage was saved in. With
    /// <paramref name="newSlot"/> off the stage is built as a later loop of the game already in slot 0, its story kept.
    /// </summary>
    public int LoadStage(SceneStage stage, Action<GameData>? adjust = null, bool newSlot = true)
    {
        if (newSlot && !Sdm.CreateNewSlot(0)) throw new InvalidOperationException("no new slot");
        var sp = App.m_scriptParser!;
        sp.RemoveAllScreen();
        App.m_resourceManager.LoadGameSceneData();
        stage.Build(Gd);
        adjust?.Invoke(Gd);
        int saved = Gd.baseData.state;
        AutoSave();
        sp.RemoveAllScreen();
        if (!Sdm.LoadSlot(0, SaveDataManager.AutoFileName)) throw new InvalidOperationException("the stage's save did not load: " + Gd.lastLoadError);
        Gd.loadFlg = true;
        ScenarioEngine.MyStart();
        return saved;
    }

    /// <summary>Bytes of a file under the data directory ("/save/slot0/auto.data").</summary>
    public byte[] Read(string path) => Host.Platform.Storage.ReadAllBytes(path, SavePipeline.MaxFileBytes);

    public string SlotPath(int slot, string name) => $"/save/slot{slot}/{name}";

    /// <summary>A second save manager over the same directory, as a later run of the game would make.</summary>
    public SaveDataManager FreshManager()
    {
        var storage = Host.Platform.Storage;
        var m = new SaveDataManager(() => storage);
        m.Initialize();
        return m;
    }

    /// <summary>Copies a data directory with all it holds, as the next start of the game would find it.</summary>
    public static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    /// <summary>A one-finger swipe (a drag of the left button) from one frame point to another over four frames.</summary>
    public void Swipe(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        var input = Host.Input;
        input.Enqueue(InputEvent.Move(from));
        input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        Play.Run(2);
        input.Enqueue(InputEvent.Move((from + to) * 0.5f));
        Play.Run(1);
        input.Enqueue(InputEvent.Move(to));
        Play.Run(1);
        input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Host.Stop();
    }

    public void Dispose()
    {
        Stop();
        HeadlessGlobals.Clear();
        Array.Copy(_chara, Data.Chara, Data.Chara.Length);
        Data.gd = _gd;
        Ravud.SetData(_ravud);
        Data.sp = _sp!;
        Encryptor.Settings = _cipher;
        Setting.isPlatformMobile = _mobile;
        Setting.isPlaceSwipeEnable = _placeSwipe;
        Setting.isFadeSwipeEnable = _fadeSwipe;
        if (Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}
