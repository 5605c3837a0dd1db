using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// Where a player's click tests a lit frame: its middle and 3 pixels inside each edge must take the frame's item, 8
/// pixels past each edge must not; and the three languages on both editions that every such test clicks in.
/// </summary>
public static class FramedClicks
{
    /// <summary>How far inside a frame's edge a click must still take its item.</summary>
    public const float Inside = 3f;

    /// <summary>How far past a frame's edge a click must no longer take it.</summary>
    public const float Outside = 8f;

    public static Vector2 Middle(RectF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>Where a node stands on the frame: its rectangle through its world matrix.</summary>
    public static RectF OnFrame(SceneNode n)
    {
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
        Vector2 a = Vector2.Transform(Vector2.Zero, m), b = Vector2.Transform(n.Size, m);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>The middle and a point <see cref="Inside"/> each edge, across and down through the middle.</summary>
    public static Vector2[] In(RectF r)
    {
        var m = Middle(r);
        return [m, new(r.X + Inside, m.Y), new(r.Right - Inside, m.Y), new(m.X, r.Y + Inside), new(m.X, r.Bottom - Inside)];
    }

    /// <summary>A point <see cref="Outside"/> each edge, across and down through the middle.</summary>
    public static Vector2[] Out(RectF r)
    {
        var m = Middle(r);
        return [new(r.X - Outside, m.Y), new(r.Right + Outside, m.Y), new(m.X, r.Y - Outside), new(m.X, r.Bottom + Outside)];
    }

    /// <summary>English, Japanese and Chinese, on the desktop and the touch edition.</summary>
    public static TheoryData<DeviceLanguage, Edition> LanguagesAndEditions
    {
        get
        {
            var cases = new TheoryData<DeviceLanguage, Edition>();
            foreach (var edition in new[] { Edition.Desktop, Edition.Touch })
                foreach (var language in new[] { DeviceLanguage.English, DeviceLanguage.Japanese, DeviceLanguage.ChineseSimplified })
                    cases.Add(language, edition);
            return cases;
        }
    }
}
