using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.Menu;
using Loopship.Screens.Notebook;

namespace Loopship.Tests.Integration;

/// <summary>
/// A headless game over the late fifteen-person loop, driven into the notebook and through its pages by scripted keys,
/// clicks and swipes as a player gives them; every frame's drawing is read for placeholders, and the page layer's
/// drawn texts and pictures can be read after each step.
/// </summary>
internal sealed class NotebookWalk : IDisposable
{
    public GameSession S { get; }
    public LateLoop F { get; }
    public GameData Gd => S.Gd;
    public ScriptParser Sp => S.App.m_scriptParser!;
    public DrawnTextAudit Audit { get; } = new();
    public Edition Edition { get; }

    /// <summary>The layout audit of every frame, when the walk measures texts with the pack's fonts.</summary>
    public DrawnLayoutAudit? Layout { get; }

    /// <param name="measured">Measure every frame's texts with the glyphs of the pack's fonts and audit their layout.</param>
    /// <param name="edges">With <paramref name="measured"/>, also audit the texts and cards against the edges, notches
    /// and buttons of the panels they stand on, and against the words the pictures under them carry (the map's place
    /// names).</param>
    /// <param name="stallLimit">Frames without a change that the stall watch takes for a soft lock.</param>
    /// <param name="pageEdgesOnly">Audit only what the screens under the notebook show past its page's edges.</param>
    public NotebookWalk(int seed, Edition edition = Edition.Desktop, ulong storyFlags = 0, bool untilNight = true,
        DeviceLanguage language = DeviceLanguage.English, bool measured = false, bool edges = false, int stallLimit = 600,
        bool pageEdgesOnly = false)
    {
        Edition = edition;
        var measurer = measured || pageEdgesOnly ? Loopship.Config.FontFileMeasurer.Load() : null;
        if (measurer is not null && pageEdgesOnly)
            Layout = new DrawnLayoutAudit(measurer, new PackPictures(PackPictures.LanguageOf(language))) { UnderPageEdges = true };
        else if (measurer is not null) Layout = new DrawnLayoutAudit(measurer, new PackPictures(PackPictures.LanguageOf(language)),
            edges ? PackPictures.LanguageOf(language) : null)
        {
            Bands = true, Edges = edges, Placing = edges, StampRims = edges, CardRims = edges, MarkRims = edges, RoleMarkRims = edges, UnderPageEdges = edges, CutPortraits = edges, HitTest = edges ? p => S!.App.m_resourceManager.Scene.HitTest(p) : null, ClickFit = edges,
        };
        S = new GameSession(seed, language: language, edition: edition, measurer: measurer, stallLimit: stallLimit);
        // The looks of what the pages draw: names on lines, plates over rims, headings alone, plates over labels.
        if (edges) Layout?.ReadLooks(PackPictures.LanguageOf(language));
        try
        {
            if (!S.Sdm.CreateNewSlot(0)) throw new InvalidOperationException("the new slot was not created");
            Sp.RemoveAllScreen();
            S.App.m_resourceManager.LoadGameSceneData();
            F = NotebookDemo.Prepare(Gd, storyFlags, untilNight);
            ScenarioEngine.MyStart();
        }
        catch
        {
            S.Dispose();
            throw;
        }
        S.Play.AutoForward = false;
        S.Play.TapEvery = 0;
        S.Play.Player = _ =>
        {
            string Where() => $"state {Gd.baseData.state} day {Gd.baseData.day} frame {S.Play.Frames} page {Page?.GetType().Name}";
            Audit.Look(S.Host.LastFrame, Where);
            Layout?.Look(S.Host.LastFrame, Where);
        };
    }

    public Screen? Page => S.App.m_frontBuffer.TryGetValue(Notebook.PageLayer, out var p) ? p : null;

    public T PageIs<T>() where T : Screen
        => Page as T ?? throw new Xunit.Sdk.XunitException($"expected {typeof(T).Name} at {Notebook.PageLayer}, found {Page?.GetType().Name ?? "nothing"}");

    public Screen? At(uint layer) => S.App.m_frontBuffer.TryGetValue(layer, out var p) ? p : null;

    /// <summary>Runs until the move map stands in free time with nothing queued.</summary>
    public void ToMoveMap()
    {
        Until(() => SceneStage.MapWaits(Gd) && Sp.scriptQueue.Count == 0 && Page is null, 3000, "the move map");
        S.Play.Run(5);
    }

    /// <summary>Taps through the day until the discussion waits on the player's commands, its window up.</summary>
    public void ToDiscussionCommands()
    {
        TapThen(() => Gd.baseData.state == GameData.gs_Discussion && Gd.seState == GameData.ScenarioState.ss_wait
                      && Sp.scriptQueue.Count == 0 && At(50) is Loopship.Screens.InGame.InterfaceScreen, 6000,
            "the discussion's commands");
    }

    /// <summary>Taps through the day until the vote screen stands with nothing queued.</summary>
    public void ToVote()
    {
        TapThen(() => At(40) is Loopship.Screens.InGame.VoteScreen && Sp.scriptQueue.Count == 0, 20000, "the vote screen");
    }

    private void TapThen(Func<bool> done, int frames, string what)
    {
        S.Play.TapEvery = 20;
        Until(done, frames, what);
        S.Play.TapEvery = 0;
        S.Play.Run(5);
    }

    public void Until(Func<bool> done, int frames, string what)
    {
        if (!S.Play.RunUntil(done, frames)) throw new Xunit.Sdk.XunitException("not reached: " + what + "\n" + S.Play.Watch.Dump());
    }

    /// <summary>Plays frames until the queued steps have run and the page (if any) takes input again.</summary>
    public void Settle()
    {
        S.Play.Run(2);
        Until(() => Sp.scriptQueue.Count == 0, 600, "an empty script queue");
        S.Play.Run(3);
    }

    /// <summary>From the move map, the game menu by its key, then its page at the entry by the keys (the help is
    /// entry 3, the skill list entry 1); gives the page once it takes input.</summary>
    public T OpenMenuPage<T>(int entry, string what) where T : Screen
    {
        Key(Loopship.Core.Platform.Key.Escape);
        Until(() => At(GameMenuScreen.Layer) is GameMenuScreen && Sp.scriptQueue.Count == 0, 600, "the game menu");
        S.Play.Run(10);
        Keys(Loopship.Core.Platform.Key.DownArrow, entry);
        Key(Loopship.Core.Platform.Key.Enter);
        Until(() => At(GameMenuScreen.PageLayer) is T && Sp.scriptQueue.Count == 0, 600, what);
        S.Play.Run(10);
        return (T)At(GameMenuScreen.PageLayer)!;
    }

    public void Key(Key k)
    {
        S.Host.Input.Enqueue(InputEvent.KeyDown(k));
        S.Host.Input.Enqueue(InputEvent.KeyUp(k));
        Settle();
    }

    public void Keys(Key k, int count)
    {
        for (int i = 0; i < count; i++) Key(k);
    }

    /// <summary>A press and release of the left button (the finger on the touch edition) at a frame point.</summary>
    public void Click(Vector2 at)
    {
        var input = S.Host.Input;
        input.Enqueue(InputEvent.Move(at));
        S.Play.Run(1);
        input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        Settle();
    }

    /// <summary>Clicks the centre of a sprite of the page.</summary>
    public void Click(uint spriteKey) => Click(Centre(Page ?? throw new Xunit.Sdk.XunitException("no page"), spriteKey));

    /// <summary>A one-finger swipe from one frame point to another.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        S.Swipe(from, to);
        Settle();
    }

    /// <summary>A swipe across the middle of the frame: +1 to the left (next), -1 to the right (previous).</summary>
    public void SwipeSideways(int dir) => Swipe(new Vector2(640f + 200f * dir, 400f), new Vector2(640f - 200f * dir, 400f));

    public static Vector2 Centre(Screen s, uint key)
        => HeadlessPlay.Centre(s, key) ?? throw new Xunit.Sdk.XunitException($"{s.GetType().Name} has no sprite {key}");

    /// <summary>The texts drawn on a layer in the last frame, in draw order.</summary>
    public List<string> Texts(uint layer = Notebook.PageLayer)
    {
        var list = new List<string>();
        foreach (ref readonly var c in S.Host.LastFrame.Commands)
            if (c.Kind == DrawKind.Text && OnLayer(c.Layer, layer) && !string.IsNullOrWhiteSpace(c.Text)) list.Add(c.Text!);
        return list;
    }

    /// <summary>The pictures (atlas frame names) drawn on a layer in the last frame.</summary>
    public List<string> Pictures(uint layer = Notebook.PageLayer)
    {
        var list = new List<string>();
        foreach (ref readonly var c in S.Host.LastFrame.Commands)
            if (c.Kind == DrawKind.Image && OnLayer(c.Layer, layer) && c.Node?.Name is { } n) list.Add(n);
        return list;
    }

    /// <summary>All texts of the layer joined, for Contains checks across lines.</summary>
    public string Text(uint layer = Notebook.PageLayer) => string.Join("\n", Texts(layer));

    private static bool OnLayer(SceneLayer l, uint layer) => l.Name.EndsWith("Canvas" + layer, StringComparison.Ordinal);

    public string Name(int seat) => seat == 0 ? Gd.pellName : Data.Chara[Gd.chara[seat].id].name;

    /// <summary>The textures in use: the scene's live textures and the resource manager's counted ones, by name,
    /// once the pictures let go today are given back (as at the day's end).</summary>
    public (int Live, string Counted) Textures()
    {
        var rm = S.App.m_resourceManager;
        rm.ReleaseUnusedPictures();
        var counted = string.Join(",", rm.m_textureMap.Where(kv => kv.Value.count > 0).Select(kv => kv.Key + "=" + kv.Value.count).Order());
        return (rm.Scene.Textures.Count, counted);
    }

    public void Dispose() => S.Dispose();
}
