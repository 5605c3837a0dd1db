using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.State;

namespace Loopship.Tests.Screens.LoopRoom;

/// <summary>
/// The loop and room screens in the screen harness: the real text tables, a fresh store made current over an image of
/// <c>n</c> people, the pictures these screens use registered, and a real input context over a scripted input state,
/// so a test presses keys and clicks and runs frames in the engine's order. Everything changed is put back afterwards.
/// </summary>
public sealed class RoomFixture : IDisposable
{
    private readonly Data.CharaData[] _charas = (Data.CharaData[])Data.Chara.Clone();
    private readonly GameData _gd = Data.gd;
    private readonly bool _mobile;

    public RoomFixture(int n = 9, bool touch = false, int language = 1)
    {
        H = new ScreenHarness(language);
        _mobile = Setting.isPlatformMobile;
        Setting.isPlatformMobile = touch;
        H.Rs.LoadTextTablesFrom(AssetPaths.FindAssetsDirectory()!);
        Img = StateFixture.NewImage(n);
        Gd = StateFixture.NewStore(Img);
        foreach (var t in new[] { "base_bg", "setup", "interface", "loop", "move", "myroom", "ive006_0", "action_cursor" })
            H.Rs.LoadTexture(t);
        Input = new InputState();
        Cc = new ControllerContext { Input = Input };
        Cc.Initialize();
        Cc.ModeInitialize(0);
        H.Input = Cc;
    }

    public ScreenHarness H { get; }
    public GameData Gd { get; private set; }

    /// <summary>Replaces the store by a cast one of <paramref name="n"/> seats (seat s holds character s), made current.</summary>
    public GameData Cast(int n)
    {
        Gd = StateFixture.Seats(n);
        Data.gd = Gd;
        Array.Fill(Gd.placeUsed, (byte)255);
        return Gd;
    }
    public SaveDataManager.SaveDataFileImage Img { get; }
    public InputState Input { get; }
    public ControllerContext Cc { get; }
    public ScriptParser Sp => H.Sp;

    /// <summary>Opens a screen kind at a layer, as the openers' one step does, and runs one frame.</summary>
    public T Open<T>(Setting.Screen kind, uint layer) where T : Screen
    {
        LoopRoomScreens.Register();
        Sp.SetScreen(kind, layer, true);
        return (T)H.Map[layer]!;
    }

    /// <summary>One frame: the input polled, pointer events delivered, then the harness frame.</summary>
    public void Frame(Vector2? pointer = null, bool press = false, bool release = false)
    {
        Input.Poll();
        Cc.MyUpdate();
        if (pointer is { } p) H.Scene.DispatchPointer(p, press, release);
        H.Frame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Taps a key: pressed in the next frame, released in the one after.</summary>
    public void Tap(Key key, int framesAfter = 1)
    {
        Input.Enqueue(InputEvent.KeyDown(key));
        Input.Enqueue(InputEvent.KeyUp(key));
        Frame();
        Frames(framesAfter);
    }

    public void Taps(Key key, int count)
    {
        for (int i = 0; i < count; i++) Tap(key);
    }

    /// <summary>A press and release of the pointer at a frame point, over two frames.</summary>
    public void Click(Vector2 at)
    {
        Frame(at);
        Frame(at, press: true);
        Frame(at, release: true);
    }

    /// <summary>The centre of what takes a node's click in frame pixels (for clicks): the node, or the area laid on it
    /// that takes its click.</summary>
    public Vector2 CentreOf(SceneNode node)
    {
        node = Loopship.Game.Scenario.HeadlessPlay.ClickArea(node);
        var m = node.WorldMatrix;
        return Vector2.Transform(node.Size * 0.5f - node.Pivot * node.Size, m);
    }

    /// <summary>Answers the open dialog at a layer with Submit (yes, or its single button) or Cancel (no).</summary>
    public void Answer(uint layer, bool yes)
    {
        for (int i = 0; i < 60 && H.Map[layer] is not YesNoDialogScreen { state: 1 }; i++) Frame();
        Frames(25);
        Tap(yes ? Key.Enter : Key.Z, 2);
    }

    /// <summary>Runs frames until the script queue is empty.</summary>
    public void Drain(int max = 600)
    {
        for (int i = 0; i < max && Sp.scriptQueue.Count > 0; i++) Frame();
    }

    public static string TextOf(Screen s, string area)
        => s.m_textAreaMap.TryGetValue(area, out var a) ? string.Join("\n", a.strList) : "";

    public void Dispose()
    {
        Array.Copy(_charas, Data.Chara, _charas.Length);
        Data.gd = _gd;
        Setting.isPlatformMobile = _mobile;
        H.Dispose();
    }
}
