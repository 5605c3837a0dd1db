using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The gallery in the screen harness of the room screens, either edition: unlocks made through the store, the
/// gallery opened by the opener's own steps, and frames run until the viewer has drawn what it loads.
/// </summary>
public sealed class GalleryRig : IDisposable
{
    public RoomFixture F { get; }

    public GalleryRig(bool touch = false, int language = 1)
    {
        F = new RoomFixture(touch: touch, language: language);
        Setting.isPlaceSwipeEnable = true;
        F.Cc.TouchSource = F.Input;
        NotebookScreens.Register();
    }

    public GameData Gd => Data.gd;

    /// <summary>Unlocks events (scene 0, variant 0 each) in the given order.</summary>
    public GalleryRig Unlock(params int[] events)
    {
        foreach (int e in events) Gd.RegMemEvent(e, 0, 0, false);
        return this;
    }

    /// <summary>Opens the gallery through the opener's steps and runs them out.</summary>
    public GalleryScreen Open()
    {
        GalleryScreen.QueueOpen(F.Sp);
        F.Drain();
        var s = Assert.IsType<GalleryScreen>(F.H.Map[GalleryScreen.Layer]);
        F.Frame();
        return s;
    }

    /// <summary>Runs frames until the queue is empty and the viewer takes input again.</summary>
    public void Settle(GalleryScreen s, int max = 600)
    {
        for (int i = 0; i < max && (F.Sp.scriptQueue.Count > 0 || s.selectState is 5 or 6); i++) F.Frame();
    }

    public void Tap(GalleryScreen s, Key key)
    {
        F.Tap(key);
        Settle(s);
    }

    /// <summary>Holds a key down for some frames, then lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        F.Input.Enqueue(InputEvent.KeyDown(key));
        F.Frames(frames);
        F.Input.Enqueue(InputEvent.KeyUp(key));
        F.Frames(2);
    }

    public Screen? LayerAt(uint layer) => F.H.Map[layer];

    /// <summary>The shown sprite keys of a picture layer with their texture names.</summary>
    public static string[] Shown(Screen? layer)
        => layer is null ? Array.Empty<string>()
            : layer.m_spriteMap.Where(kv => kv.Value.m_visible && kv.Value.Node.ActiveInHierarchy)
                .OrderBy(kv => kv.Key).Select(kv => kv.Key + ":" + kv.Value.Node.Name).ToArray();

    /// <summary>References held on textures and pictures the scene registry holds.</summary>
    public (int Refs, int Live) TextureCounts()
    {
        var rs = F.H.Rs;
        int refs = 0;
        foreach (var kv in rs.m_textureMap) refs += Math.Max(0, kv.Value.count);
        return (refs, F.H.Scene.Textures.Count);
    }

    public Vector2 CentreOf(SceneNode node) => F.CentreOf(node);

    public void Dispose()
    {
        Setting.isPlaceSwipeEnable = _placeSwipe;
        F.Dispose();
    }

    private readonly bool _placeSwipe = Setting.isPlaceSwipeEnable;
}
