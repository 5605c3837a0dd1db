/*
 * TouchUpdate runs at the end of each poll: it clears the last swipe flags, ties touches to the
 * two slots by id and lets CheckSwipe compare each finger's travel with the threshold. Record then
 * stores the direction, merging two equal one-finger swipes into a two-finger one. The IsTouch
 * queries read these flags through SwipeGate, so a result lasts until the next TouchUpdate or
 * ResetTap.
 */
using System.Numerics;

namespace Loopship.Core;

/// <summary>
/// Touch gestures (touch edition): two finger slots, each finger's travel against a pixel threshold, one- and
/// two-finger swipes in four directions offered for one frame. Inert on the desktop edition.
/// </summary>
public partial class ControllerContext
{
    /// <summary>
    /// The finger's latest position; fingerUp holds the point its travel is measured from, which is
    /// the touch-down point until a swipe moves it.
    /// </summary>
    public readonly Vector2[] fingerDown = new Vector2[2];
    public readonly Vector2[] fingerUp = new Vector2[2];
    /// <summary>
    /// The touch id that owns each slot; a negative value marks the slot free.
    /// </summary>
    public readonly int[] touchId = { -1, -1 };
    /// <summary>
    /// When true, movement is ignored and the travel is judged once, when the finger lifts.
    /// </summary>
    public bool detectSwipeOnlyAfterRelease;
    public float SWIPE_THRESHOLD = 35f;
    public readonly bool[] isSwipeUP = new bool[2], isSwipeDOWN = new bool[2], isSwipeRIGHT = new bool[2], isSwipeLEFT = new bool[2];
    public bool isMultiSwipeUP, isMultiSwipeDOWN, isMultiSwipeRIGHT, isMultiSwipeLEFT;
    public bool isSwipeEnable;

    /// <summary>Where the touches come from (null: no touch screen).</summary>
    public ITouchSource? TouchSource { get; set; }

    /// <summary>
    /// Used by the desktop branch of MyUpdate, where a new touch counts as a reason to leave
    /// gamepad mode.
    /// </summary>
    private bool AnyTouchBegan()
    {
        if (TouchSource is null) return false;
        foreach (var t in TouchSource.Touches) if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>
    /// Gates only the queries: swipes are still recorded while it is closed, and their flags can be
    /// read if it opens before the next clear.
    /// </summary>
    private bool SwipeGate => !Desktop && isSwipeEnable && Setting.isFadeSwipeEnable && Setting.isPlaceSwipeEnable;

    /// <summary>
    /// Exactly one finger swiped this way, so a one-finger query stays false when both did.
    /// </summary>
    private static bool One(bool[] f) => f[0] != f[1];

    public bool IsTouchSwipeUP() => SwipeGate && One(isSwipeUP);
    public bool IsTouchSwipeDOWN() => SwipeGate && One(isSwipeDOWN);
    public bool IsTouchSwipeRIGHT() => SwipeGate && One(isSwipeRIGHT);
    public bool IsTouchSwipeLEFT() => SwipeGate && One(isSwipeLEFT);
    public bool IsTouchMultiSwipeUP() => SwipeGate && isMultiSwipeUP;
    public bool IsTouchMultiSwipeDOWN() => SwipeGate && isMultiSwipeDOWN;
    public bool IsTouchMultiSwipeRIGHT() => SwipeGate && isMultiSwipeRIGHT;
    public bool IsTouchMultiSwipeLEFT() => SwipeGate && isMultiSwipeLEFT;

    public void SetSwipeEnable(bool enable) => isSwipeEnable = enable;

    public void ResetTap()
    {
        ClearSwipeFlags();
        touchId[0] = -1;
        touchId[1] = -1;
    }

    /// <summary>The application resumed or regained focus: both finger slots are freed.</summary>
    public void OnResume()
    {
        if (Desktop) return;
        touchId[0] = -1;
        touchId[1] = -1;
    }

    private void ClearSwipeFlags()
    {
        Array.Clear(isSwipeUP);
        Array.Clear(isSwipeDOWN);
        Array.Clear(isSwipeRIGHT);
        Array.Clear(isSwipeLEFT);
        isMultiSwipeUP = isMultiSwipeDOWN = isMultiSwipeRIGHT = isMultiSwipeLEFT = false;
    }

    /// <summary>The touch update at the end of the poll (touch edition only).</summary>
    private void TouchUpdate()
    {
        if (Desktop) return;
        ClearSwipeFlags();
        var touches = TouchSource is null ? ReadOnlySpan<TouchPoint>.Empty : TouchSource.Touches;
        // With no touches left, both slots are freed even if no Ended phase arrived; otherwise a
        // stale id would keep its slot occupied.
        if (touches.Length == 0)
        {
            if (touchId[0] >= 0) touchId[0] = -1;
            if (touchId[1] >= 0) touchId[1] = -1;
            return;
        }
        foreach (var t in touches)
        {
            if (t.Phase == TouchPhase.Began)
            {
                // Takes the first free slot; a third finger gets -1 and is ignored until it begins
                // again with a slot free.
                int slot = touchId[0] < 0 ? 0 : touchId[1] < 0 ? 1 : -1;
                if (slot >= 0)
                {
                    touchId[slot] = t.Id;
                    fingerUp[slot] = t.Position;
                    fingerDown[slot] = t.Position;
                }
            }
            if (t.Phase == TouchPhase.Moved && !detectSwipeOnlyAfterRelease)
            {
                for (int i = 0; i < 2; i++)
                {
                    // The negative test keeps a touch whose id is -1 from matching a free slot.
                    if (touchId[i] != t.Id || touchId[i] < 0) continue;
                    fingerDown[i] = t.Position;
                    CheckSwipe(i);
                }
            }
            if (t.Phase == TouchPhase.Ended)
            {
                for (int i = 0; i < 2; i++)
                {
                    if (touchId[i] != t.Id || touchId[i] < 0) continue;
                    fingerDown[i] = t.Position;
                    // The last stretch is checked before the slot is released, so a quick flick
                    // that ends without a Moved phase still counts.
                    CheckSwipe(i);
                    touchId[i] = -1;
                }
            }
        }
    }

    private void CheckSwipe(int i)
    {
        // A positive dy is read as up, so positions are expected with Y growing upwards.
        float dy = fingerDown[i].Y - fingerUp[i].Y;
        float dx = fingerDown[i].X - fingerUp[i].X;
        float T = SWIPE_THRESHOLD;
        // Both comparisons are strict: at the default threshold, travel of exactly 35 is no swipe,
        // and neither is an exact diagonal. A move of dx 40, dy 50 is Up.
        if (Math.Abs(dy) > T && Math.Abs(dy) > Math.Abs(dx))
        {
            if (dy > 0) Record(i, isSwipeUP, ref isMultiSwipeUP, "Up");
            else Record(i, isSwipeDOWN, ref isMultiSwipeDOWN, "Down");
        }
        else if (Math.Abs(dx) > T && Math.Abs(dx) > Math.Abs(dy))
        {
            if (dx > 0) Record(i, isSwipeRIGHT, ref isMultiSwipeRIGHT, "Right");
            else Record(i, isSwipeLEFT, ref isMultiSwipeLEFT, "Left");
        }
        else return;
        // Restarts the measurement here, so one long drag can swipe repeatedly: 80 pixels in two
        // moves of 40 gives two. Below the threshold the start point stays, and slow movement adds
        // up over frames.
        fingerUp[i] = fingerDown[i];
    }

    private static void Record(int slot, bool[] flags, ref bool multi, string dir)
    {
        DevLog.Write("OnSwipe [" + slot + "] " + dir + " !!!!");
        flags[slot] = true;
        // Flags are cleared at each update, so both fingers must cross the threshold in the same
        // one to pair up. Clearing the single flags keeps the pair from also being read as
        // one-finger swipes.
        if (flags[0] && flags[1])
        {
            flags[0] = flags[1] = false;
            multi = true;
            DevLog.Write("OnSwipe Muliti " + dir + " !!!!");
        }
    }
}
