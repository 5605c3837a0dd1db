using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

/// <summary>
/// The options page opened from the title in real headless frames, clicked (tapped on the touch edition) by the
/// pointer as a player does: each on/off slot of the two skip rows takes a click wherever its indicator's frame is
/// drawn there (its middle and 3 pixels inside each edge of its lit pixels, as the frame shows them) and none from
/// just outside it (8 pixels past each edge), in each language.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OptionsClickTests
{
    [Theory]
    [MemberData(nameof(FramedClicks.LanguagesAndEditions), MemberType = typeof(FramedClicks))]
    public void Each_skip_slot_takes_a_click_where_its_frame_is_drawn_and_not_beside_it(DeviceLanguage language, Edition edition)
    {
        using var run = new TitleRun(edition: edition, language: language);
        var title = (TitleScreen)run.Top(0)!;
        if (edition == Edition.Desktop)
        {
            run.Tap(Key.DownArrow);
            run.Tap(Key.Enter);
        }
        else
        {
            // A first tap on an entry highlights it, a second one acts.
            var entry = title.m_spriteMap[150].Node;
            var at = Vector2.Transform(entry.Size * 0.5f - entry.Pivot * entry.Size, entry.WorldMatrix);
            run.Click(at.X, at.Y, 4);
            run.Click(at.X, at.Y, 4);
        }
        var page = run.UntilScreen<GameMenuOptionScreen>(GameMenuOptionScreen.TitleLayer);
        run.Until(() => run.Idle, 600, "the options");
        run.Play.Run(10);
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        var gd = page.mydata!;
        bool Get(int row) => row == 0 ? gd.pf_skipStopAtEvent : gd.pf_skipStopAtRavud;
        void Set(int row, bool on)
        {
            // As a click on the slot does (a tap counts while the pointer is over the slot).
            page.isOnPoint = true;
            page.EnterSelect((on ? 10 : 20) + 3 + row);
            page.isOnPoint = false;
            run.Play.Run(2);
            Assert.Equal(on, Get(row));
        }
        RectF Lit(int row)
        {
            var node = page.m_spriteMap[(uint)(400 + 100 * row)].Node;
            foreach (ref readonly var c in run.Host.LastFrame.Commands)
                if (ReferenceEquals(c.Node, node) && c.Kind == DrawKind.Image && c.Color.A >= 0.5f) return pics.Shown(in c, 128);
            throw new Xunit.Sdk.XunitException($"the indicator of row {row} is not drawn");
        }
        void Click(Vector2 p)
        {
            run.Click(p.X, p.Y, 3);
            // The pointer leaves the page's areas, so the next click comes in afresh.
            run.Host.Input.Enqueue(InputEvent.Move(new Vector2(640f, 700f)));
            run.Play.Run(2);
        }
        var faults = new List<string>();
        int clicks = 0;
        for (int row = 0; row < 2; row++)
            foreach (bool on in new[] { true, false })
            {
                Set(row, on);
                var r = Lit(row);
                var inside = FramedClicks.In(r);
                var outside = FramedClicks.Out(r);
                foreach (var p in inside)
                {
                    Set(row, !on);
                    Click(p);
                    clicks++;
                    if (Get(row) != on) faults.Add($"row {row}: a click at {p.X:0},{p.Y:0} on the {(on ? "on" : "off")} slot's frame {r} does not take it");
                }
                foreach (var p in outside)
                {
                    Set(row, !on);
                    Click(p);
                    if (Get(row) == on) faults.Add($"row {row}: a click at {p.X:0},{p.Y:0} outside the {(on ? "on" : "off")} slot's frame {r} takes it");
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(20, clicks);
        Assert.Same(page, run.Top(GameMenuOptionScreen.TitleLayer));
    }
}
