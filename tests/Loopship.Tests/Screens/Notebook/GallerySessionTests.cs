/*
 * Plays the gallery inside a complete GameSession instead of the screen harness, once per edition.
 * The nested Walk owns the session: its Open registers a fixed set of unlocks and queues the
 * opener's steps, and its input helpers put events on the host's queue and then settle. Each test
 * takes the texture counts before opening, browses, leaves, and requires the same counts again.
 * Walk also changes a static setting, which its Dispose restores, so tests hold it in a using
 * declaration.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The gallery in the whole game started headless: opened by its event's steps over a new slot, browsed by keys on
/// the desktop edition and by taps and swipes on the touch edition, and left with the go-ahead set and every picture
/// given back.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GallerySessionTests
{
    private sealed class Walk : IDisposable
    {
        public GameSession S { get; }
        public GameData Gd => S.Gd;
        public ScriptParser Sp => S.App.m_scriptParser!;

        /// <summary>
        /// The slot has to exist before the screens are cleared and the scene data is loaded, and
        /// the play settings are changed before the first frames run.
        /// </summary>
        public Walk(Edition edition)
        {
            S = new GameSession(7, edition: edition);
            if (!S.Sdm.CreateNewSlot(0))
            {
                // When a constructor throws, the caller has no object to dispose, so the session
                // is released here.
                S.Dispose();
                throw new InvalidOperationException("the new slot was not created");
            }
            Sp.RemoveAllScreen();
            S.App.m_resourceManager.LoadGameSceneData();
            S.Play.AutoForward = false;
            S.Play.TapEvery = 0;
            S.Play.Run(5);
            // Swipes pass the place-name gate, whatever a test before this one left there.
            Setting.isPlaceSwipeEnable = true;
        }

        /// <summary>
        /// Field initializers run before the constructor body, wherever they stand in the class, so
        /// this holds the value from before the constructor sets it to true.
        /// </summary>
        private readonly bool _placeSwipe = Setting.isPlaceSwipeEnable;

        /// <summary>
        /// Looked up afresh on each read: null when the layer is absent or holds another kind of
        /// screen. A test's own variable keeps the old object after the gallery has left, so
        /// leaving is checked through this property.
        /// </summary>
        public GalleryScreen? Gallery => S.App.m_frontBuffer.TryGetValue(GalleryScreen.Layer, out var g) ? g as GalleryScreen : null;

        public void Settle()
        {
            // These frames let the queued input take effect first; without them the loop could
            // find an empty queue and stop before the press had started anything.
            S.Play.Run(2);
            // Gives up after 600 frames without an error, leaving it to the caller's assertions to
            // notice. With no gallery on the layer, only the step queue is waited for.
            for (int i = 0; i < 600 && (Sp.scriptQueue.Count > 0 || Gallery is { selectState: 5 or 6 }); i++) S.Play.Run(1);
            S.Play.Run(2);
        }

        public void Key(Key k)
        {
            // Down and up are queued together with no frame between them, so this is a press and
            // not a hold.
            S.Host.Input.Enqueue(InputEvent.KeyDown(k));
            S.Host.Input.Enqueue(InputEvent.KeyUp(k));
            Settle();
        }

        public void Tap(Vector2 at)
        {
            var input = S.Host.Input;
            input.Enqueue(InputEvent.Move(at));
            // Move, press and release each get a frame of their own, so the pointer is already
            // over the target when the button goes down.
            S.Play.Run(1);
            input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            S.Play.Run(1);
            input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
            Settle();
        }

        public void Swipe(Vector2 from, Vector2 to)
        {
            S.Swipe(from, to);
            Settle();
        }

        /// <summary>
        /// Half the size is the centre measured from the node's corner; the translation shifts it
        /// to be relative to the pivot before the world matrix applies. For a 100 by 40 node with
        /// pivot (0.5, 0.5), (50, 20) becomes (0, 0), the pivot itself.
        /// </summary>
        public Vector2 Centre(SceneNode node)
            => Vector2.Transform(node.Size * 0.5f, Matrix3x2.CreateTranslation(-node.Pivot * node.Size) * node.WorldMatrix);

        // Once the pictures let go today are given back (as at the day's end).
        public (int Live, string Counted) Textures()
        {
            var rm = S.App.m_resourceManager;
            rm.ReleaseUnusedPictures();
            // Sorted, so that two snapshots compare equal whatever order the map lists its entries
            // in; entries with no references are left out.
            var counted = string.Join(",", rm.m_textureMap.Where(kv => kv.Value.count > 0).Select(kv => kv.Key + "=" + kv.Value.count).Order());
            return (rm.Scene.Textures.Count, counted);
        }

        public GalleryScreen Open()
        {
            // Events first appear in the order 9, 5, 4, which the strip shows as 4, 5, 9. The
            // repeated calls add scenes and variants to an event: event 5 gets scenes 0 to 2, and
            // event 4 a second variant, 4.
            Gd.RegMemEvent(9, 0, 0, false);
            Gd.RegMemEvent(5, 0, 0, false);
            Gd.RegMemEvent(5, 1, 0, false);
            Gd.RegMemEvent(5, 2, 0, false);
            Gd.RegMemEvent(5, 2, 2, true);
            Gd.RegMemEvent(4, 0, 0, false);
            Gd.RegMemEvent(4, 0, 4, true);
            Gd.forward = Gd.forwardNext = false;
            GalleryScreen.QueueOpen(Sp);
            Settle();
            return Gallery ?? throw new Xunit.Sdk.XunitException("the gallery did not open");
        }

        public void Dispose()
        {
            S.Dispose();
            Setting.isPlaceSwipeEnable = _placeSwipe;
        }
    }

    [Fact]
    public void By_keys_the_gallery_is_browsed_and_left_with_the_go_ahead_and_its_pictures_given_back()
    {
        using var w = new Walk(Edition.Desktop);
        // Taken before Open, so the atlases the opener loads must be given back as well.
        var start = w.Textures();
        var g = w.Open();
        Assert.Equal(new[] { 4, 5, 9 }, new[] { g.EventAt(0), g.EventAt(1), g.EventAt(2) });
        w.Key(Key.Enter);
        Assert.Equal((2, 4), (g.selectState, g.selectMemory));
        w.Key(Key.W);
        Assert.True(g.oldClipUsed);                                 // the overlay's own view
        w.Key(Key.Enter);                                           // past the only scene: the next memory
        Assert.Equal(5, g.selectMemory);
        w.Key(Key.Enter);
        Assert.True(g.moveLR);
        // The key is held across 20 frames by hand, because Walk.Key releases at once. At five
        // units a frame that is about 100, well past the 50 asked for.
        w.S.Host.Input.Enqueue(InputEvent.KeyDown(Key.RightArrow));
        w.S.Play.Run(20);
        w.S.Host.Input.Enqueue(InputEvent.KeyUp(Key.RightArrow));
        w.S.Play.Run(2);
        Assert.True(g.ViewEdge().X > 50f);
        w.Key(Key.Enter);
        Assert.True(g.moveCD);
        w.Key(Key.W);
        w.Key(Key.A);
        Assert.False(g.isUIVisible);
        w.Key(Key.A);
        w.Key(Key.Z);
        Assert.Equal(1, g.selectState);
        // Going from the viewer back to the list must not give the go-ahead; only the second Z,
        // pressed in the list, does.
        Assert.False(w.Gd.forward || w.Gd.forwardNext);
        w.Key(Key.Z);
        Assert.True(w.Gd.forward && w.Gd.forwardNext);
        w.Settle();
        Assert.Null(w.Gallery);
        Assert.Equal(start, w.Textures());
    }

    [Fact]
    public void By_taps_and_swipes_on_the_touch_edition_and_left_by_its_back_button()
    {
        using var w = new Walk(Edition.Touch);
        var start = w.Textures();
        var g = w.Open();
        Assert.Null(g.sliderSelect);                                // three memories: no slider
        // The strip reads 4, 5, 9 here too, so slot 1 is event 5.
        var second = w.Centre(g.m_spriteMap[101].Node);
        w.Tap(second);
        Assert.Equal(1, g.selectTgt);
        w.Tap(second);
        Assert.Equal((2, 5), (g.selectState, g.selectMemory));
        w.Swipe(new Vector2(840f, 400f), new Vector2(440f, 400f)); // left: the next, older memory
        Assert.Equal(9, g.selectMemory);
        w.Swipe(new Vector2(440f, 400f), new Vector2(840f, 400f));
        Assert.Equal(5, g.selectMemory);
        // The part that takes the touch is a RectNode child of the button's sprite, so the tap
        // aims at that child's centre.
        var next = g.m_spriteMap[4050].Node.Children.OfType<RectNode>().First();
        w.Tap(w.Centre(next));
        Assert.True(g.moveLR);
        // The node is fetched once and tapped in both the viewer and the list, so the back button
        // has to stay the same node across that change.
        var back = g.m_spriteMap[4040].Node.Children.OfType<RectNode>().First();
        w.Tap(w.Centre(back));
        Assert.Equal(1, g.selectState);
        w.Tap(w.Centre(back));                                      // the same button again: a new touch, no new enter
        Assert.True(w.Gd.forward && w.Gd.forwardNext);
        w.Settle();
        Assert.Null(w.Gallery);
        Assert.Equal(start, w.Textures());
    }
}
