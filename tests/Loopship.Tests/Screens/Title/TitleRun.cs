using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The real application started headless on a data directory and run to its title, with a scripted player that
/// presses keys, types and clicks as a person would. Nothing is set by hand: the screens are driven by input only.
/// </summary>
internal sealed class TitleRun : IDisposable
{
    private static readonly DateTime FixedNow = new(2026, 5, 2, 18, 4, 0, DateTimeKind.Local);

    private readonly Data.CharaData[] _chara = (Data.CharaData[])Data.Chara.Clone();
    private readonly GameData _gd = Data.gd;
    private readonly ScriptParser? _sp = Data.sp;
    private readonly bool _ownsDir;
    private bool _stopped;

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public Application App { get; }
    public HeadlessPlay Play { get; }
    public SaveDataManager Sdm => App.m_gameLogManager.m_saveDataManager;
    public ScriptParser Sp => App.m_scriptParser!;
    public LayerMap Map => App.m_frontBuffer;

    /// <param name="assets">The pack the start reads (null: the repository's own).</param>
    /// <param name="storage">The storage over <paramref name="dir"/> (null: the plain directory storage).</param>
    public TitleRun(string? dir = null, Edition edition = Edition.Desktop, DeviceLanguage language = DeviceLanguage.English,
        IAssetSource? assets = null, IStorage? storage = null)
    {
        _ownsDir = dir is null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "loopship-title-" + Guid.NewGuid().ToString("N"));
        try
        {
            Host = new HeadlessHost(storage ?? new DirectoryStorage(Dir), assets ?? new FileAssetSource(AssetPaths.FindAssetsDirectory()),
                language, edition, clock: () => FixedNow);
            Host.Platform.RandomSeed = 3;
            AndroidManager.SetInstance(new AndroidManager(Host.Games));
            App = Application.CreateDefault();
            Host.Start(App);
            Play = new HeadlessPlay(Host, App, stallLimit: 3000) { TapEvery = 0 };
            if (!Play.RunUntil(() => Top(0) is Loopship.Screens.Title.TitleScreen && Idle, 1500))
                throw new InvalidOperationException("the start-up did not reach the title:\n" + Play.Watch.Dump());
        }
        catch
        {
            // Nobody gets a run to dispose: the folder it made goes with it.
            try { Host?.Stop(); } catch (InvalidOperationException) { }
            if (_ownsDir && Directory.Exists(Dir)) Directory.Delete(Dir, true);
            throw;
        }
    }

    public Screen? Top(uint layer) => Map[layer];

    /// <summary>Nothing queued and nothing fading.</summary>
    public bool Idle => Sp.scriptQueue.Count == 0;

    public void Tap(Key key, int settle = 3)
    {
        Host.Input.Enqueue(InputEvent.KeyDown(key));
        Host.Input.Enqueue(InputEvent.KeyUp(key));
        Play.Run(settle);
    }

    public void Type(string text, int settle = 2)
    {
        foreach (char c in text) Host.Input.Enqueue(InputEvent.Char(c));
        Play.Run(settle);
    }

    /// <summary>A click at a point of the 1280 by 720 frame.</summary>
    public void Click(float x, float y, int settle = 3)
    {
        Host.Input.Enqueue(InputEvent.Move(new System.Numerics.Vector2(x, y)));
        Host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        Host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        Play.Run(settle);
    }

    /// <summary>Runs until the condition holds; fails with the state dump when it does not within the frames.</summary>
    public void Until(Func<bool> done, int frames, string what)
    {
        if (!Play.RunUntil(done, frames)) throw new Xunit.Sdk.XunitException("not reached: " + what + "\n" + Play.Watch.Dump());
    }

    /// <summary>Runs until the queue is empty and the screen at the layer is of the type.</summary>
    public T UntilScreen<T>(uint layer, int frames = 600) where T : Screen
    {
        Until(() => Top(layer) is T && Idle, frames, typeof(T).Name + " at " + layer);
        return (T)Top(layer)!;
    }

    /// <summary>
    /// Continue by keys from the title (its cursor starts there), the first slot picked, through the loading screen
    /// until the screen at <paramref name="layer"/> stands with nothing queued: a player's own load of the autosave.
    /// </summary>
    public T ContinueByKeys<T>(uint layer, int frames = 2400) where T : Screen
    {
        Assert.True(((Loopship.Screens.Title.TitleScreen)Top(0)!).ContinueShown);
        Tap(Key.Enter);
        UntilScreen<Loopship.Screens.Title.LoadSlotScreen>(200);
        Play.Run(6);
        Tap(Key.Enter);
        Until(() => Top(50001) is Loopship.Screens.LoadingScreen, 120, "the loading screen");
        return UntilScreen<T>(layer, frames);
    }

    /// <summary>A copy of a save directory, for a run that loads what another run saved after that one has gone.</summary>
    public static string CopyOfSaves(string dir)
    {
        string copy = Path.Combine(Path.GetTempPath(), "loopship-title-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(dir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    /// <summary>
    /// The notices the new game's slot screen showed between the new game and the set-up (copies of a game it set
    /// aside), each as its lines read when the player closed it with Enter.
    /// </summary>
    public List<string[]> SlotNotices { get; } = [];

    /// <summary>
    /// New game in a slot (0 unless given) by keys up to the player set-up, which the new slot's creation opens; a
    /// notice on the way is read into <see cref="SlotNotices"/> and closed with Enter.
    /// </summary>
    public Loopship.Screens.Title.PellSetScreen OpenSetUp(int slot = 0)
    {
        var title = (Loopship.Screens.Title.TitleScreen)Top(0)!;
        Assert.Equal(0, title.selectTgt);
        Tap(Key.Enter);
        var create = UntilScreen<Loopship.Screens.Title.CreateSlotScreen>(200);
        Play.Run(5);
        for (int i = 0; i < 3 && create.selectTgt != slot; i++) Tap(Key.DownArrow);
        Assert.Equal(slot, create.selectTgt);
        Tap(Key.Enter);
        return PastSlotNotices();
    }

    /// <summary>From a new game's start on the slot screen to the player set-up, each notice on the way read and closed.</summary>
    public Loopship.Screens.Title.PellSetScreen PastSlotNotices()
    {
        for (int i = 0; i < 8; i++)
        {
            Until(() => (Top(0) is Loopship.Screens.Title.PellSetScreen && Idle)
                        || Top(Loopship.Screens.Title.SlotScreen.DialogLayer) is YesNoDialogScreen, 900, "the set-up or a notice");
            if (Top(Loopship.Screens.Title.SlotScreen.DialogLayer) is not YesNoDialogScreen notice) break;
            SlotNotices.Add(CloseNotice(notice));
        }
        return UntilScreen<Loopship.Screens.Title.PellSetScreen>(0, 900);
    }

    /// <summary>The lines of a one-button notice as the player reads them once it is typed out; Enter then closes it.</summary>
    public string[] CloseNotice(Screen notice)
    {
        Play.Run(30);
        var lines = DialogLines(notice);
        Tap(Key.Enter);
        Until(() => !Enumerable.Range(0, Map.Count).Any(i => ReferenceEquals(Map.ValueAt(i), notice)), 120, "the notice closes");
        return lines;
    }

    /// <summary>The lines a dialog shows.</summary>
    public static string[] DialogLines(Screen dialog)
        => dialog.m_textAreaMap.Values.SelectMany(a => a.strList).Where(l => l.Length > 0).ToArray();

    /// <summary>New game in a slot (0 unless given) by keys: name, sex, colour, points, confirm; the first start hands over to the engine.</summary>
    public void NewGameByKeys(string name, int slot = 0)
    {
        var set = OpenSetUp(slot);
        Tap(Key.Enter);                         // edit the name
        Assert.Equal(Loopship.Screens.Title.PellSetScreen.InputFieldState.active, set.inputFieldState);
        Type(name);
        Tap(Key.Enter, settle: 12);             // ends the edit, which closes six updates later
        Assert.Equal(Loopship.Screens.Title.PellSetScreen.InputFieldState.inactive, set.inputFieldState);
        Assert.Equal(name, set.CommittedName);

        Tap(Key.RightArrow);                    // to the sex cell
        Assert.Equal(1, set.selectTgt);
        Tap(Key.Enter);
        Until(() => Top(200) is Loopship.Screens.Title.SexSelWindow, 120, "Loopship.Screens.Title.SexSelWindow");
        Play.Run(2);
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);                    // neither
        Tap(Key.Enter);
        Until(() => Top(200) is null && Idle, 120, "the sex window closes");
        Play.Run(2);

        Tap(Key.UpArrow);                       // the colour row
        Assert.Equal(70, set.selectTgt);
        Tap(Key.Enter);
        Until(() => Top(200) is Loopship.Screens.Title.ColorSelWindow, 120, "Loopship.Screens.Title.ColorSelWindow");
        Play.Run(2);
        Tap(Key.RightArrow);                    // orange
        Tap(Key.Enter);
        Until(() => Top(200) is null && Idle, 120, "the colour window closes");
        Play.Run(2);

        Tap(Key.DownArrow);                     // name
        Tap(Key.DownArrow);                     // first ability row
        Assert.Equal(10, set.selectTgt);
        for (int i = 0; i < 5; i++) Tap(Key.RightArrow);
        Assert.Equal(0, set.abilLeft);
        Assert.True(set.StartOffered);
        Tap(Key.Escape);                        // Menu opens the confirmation while the start is offered
        Until(() => Top(200) is Loopship.Screens.Title.RegistWindow, 120, "Loopship.Screens.Title.RegistWindow");
        Play.Run(2);
        Tap(Key.Enter);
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
        Data.sp = _sp!;
        Setting.isPlatformMobile = true;
        if (_ownsDir && Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}
