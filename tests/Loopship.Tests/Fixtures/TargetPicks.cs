using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;

namespace Loopship.Tests.Fixtures;

/// <summary>The scripted player's picks on a night scene's target screen, by keys as a person makes them.</summary>
internal static class TargetPicks
{
    /// <summary>A pick that closes the target screen without a seat.</summary>
    public const int NoAnswer = -9;

    /// <summary>
    /// Picks the victims on the target screen by keys, one character id per time the screen opens (the first seat when
    /// the id is not listed): the cursor walked there with the arrows and the choice made with Enter, the taps and the
    /// scripted go-ahead held off while the screen stands, as a person plays.
    /// </summary>
    public static void ByKeys(SceneFixture f, Queue<int> wanted, List<int> picked, bool goAhead = false)
    {
        object? screen = null;
        int wait = 0;
        var keys = new Queue<Key>();
        var previous = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            var sp = Data.sp;
            if (!sp.m_sb.TryGetValue(ScenarioContents.TargetScreenLayer, out var s)
                || s is not SelectTgtScreen t || t.isScreenEnd)
                return;
            f.Session.Play.TapEvery = 0;
            // With goAhead the engine is let go on meanwhile, as the automatic mode would.
            f.Session.Play.AutoForward = goAhead;
            if (!ReferenceEquals(screen, t))
            {
                screen = t;
                wait = 12;
                keys.Clear();
                int id = wanted.Count > 0 ? wanted.Dequeue() : -1;
                if (id == NoAnswer)
                {
                    // The screen closes with no seat, as it does when it offers nobody.
                    typeof(SelectTgtScreen).GetMethod("LeaveEmpty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                        .Invoke(t, [sp]);
                    return;
                }
                int index = Math.Max(0, t.idList.FindIndex(seat => f.Gd.chara[seat].id == id));
                picked.Add(t.idList[index]);
                for (int k = 0; k < index / 6; k++) keys.Enqueue(Key.RightArrow);
                for (int k = 0; k < index % 6; k++) keys.Enqueue(Key.DownArrow);
                keys.Enqueue(Key.Enter);
            }
            // The screen takes keys once nothing is queued (its fade in is over) and its list stands drawn.
            if (sp.scriptQueue.Count != 0)
            {
                wait = 10;
                return;
            }
            if (wait-- > 0 || keys.Count == 0) return;
            var key = keys.Dequeue();
            f.Session.Host.Input.Enqueue(InputEvent.KeyDown(key));
            f.Session.Host.Input.Enqueue(InputEvent.KeyUp(key));
            wait = 6;
        };
    }

}
