using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.LoopRoom;

/// <summary>
/// The loop set-up's role card, for every role the player can choose and in every language, as the window draws it
/// from the pack's pictures: one panel (the card inside its frame draws no frame of its own), and its connector comes
/// in level with the "Your role" row's words and meets the card's frame.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MakeLoopRoleCardTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_role_card_is_one_panel_joined_to_the_your_role_row(int language)
    {
        using var f = new RoomFixture(language: language);
        f.Img.loop = 20;
        f.Img.totalNum = 12;
        f.Img.yakuNum[7] = 2;
        var s = f.Open<MakeLoopScreen>(Setting.Screen.s_MakeLoop, MakeLoopScreen.Layer);
        f.Frame();
        var pictures = new PackPictures(language);
        var problems = new List<string>();
        int cards = 0;
        for (int turn = 0; turn < 12; turn++)
        {
            f.Tap(Key.RightArrow, 2);
            var cmds = f.H.LastFrame.Commands.ToArray();
            int Drawn(uint key) => s.m_spriteMap.TryGetValue(key, out var p) ? Array.FindIndex(cmds, c => c.Kind == DrawKind.Image && ReferenceEquals(c.Node, p.Node)) : -1;
            int line = Drawn(1602), frame = Drawn(1500);
            int card = Enumerable.Range(1501, 8).Select(k => Drawn((uint)k)).FirstOrDefault(i => i >= 0, -1);
            if (card < 0) continue;
            cards++;
            string role = $"role {s.ChosenRole}";
            if (line < 0 || frame < 0) { problems.Add($"{role}: the card shows without its frame or its connector"); continue; }
            var words = s.m_textAreaMap["setumei3"].textSpriteList.Single(t => t.Text.Length > 0);
            var text = Array.Find(cmds, c => c.Kind == DrawKind.Text && ReferenceEquals(c.Node, words));
            var l = DrawnLayoutAudit.Rect(in cmds[line]);
            float x = l.X + l.Width / 2;
            var lit = Enumerable.Range(0, (int)MathF.Ceiling(l.Height)).Select(k => l.Y + k + 0.5f)
                .Where(y => Pixel(pictures, in cmds[line], x, y) is { A: > 150 }).ToList();
            if (lit.Count == 0) { problems.Add($"{role}: the connector draws nothing ({cmds[line].Texture} {l.X},{l.Y},{l.Width},{l.Height} src {cmds[line].Source.X},{cmds[line].Source.Y},{cmds[line].Source.Width},{cmds[line].Source.Height} pic {pictures.Get(cmds[line].Texture!)?.Width})"); continue; }
            float at = lit.Average();
            if (at < text.Position.Y || at > text.Position.Y + text.FontSize * 1.3f)
                problems.Add($"{role}: the connector comes in at {at:0}, \"{text.Text}\" is drawn from {text.Position.Y:0} to {text.Position.Y + text.FontSize * 1.3f:0}");
            if (Pixel(pictures, in cmds[frame], l.Right + 1.5f, at) is not { A: > 150 })
                problems.Add($"{role}: the connector ends at {l.Right:0},{at:0} where the card's frame is not");
            var r = DrawnLayoutAudit.Rect(in cmds[card]);
            foreach (var (px, py) in new[] { (r.X + 1.5f, r.Y + r.Height / 2), (r.Right - 1.5f, r.Y + r.Height / 2), (r.X + r.Width / 2, r.Bottom - 1.5f) })
                if (Pixel(pictures, in cmds[card], px, py) is { A: > 60 })
                    problems.Add($"{role}: the card draws a frame of its own inside the card's frame (at {px:0},{py:0})");
        }
        Assert.True(cards > 0, "no role card was seen");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The fixture draws from stand-ins laid out as the pack's atlas: read the pack's picture of the atlas.
    private static (byte A, byte R, byte G, byte B)? Pixel(PackPictures pictures, in DrawCommand c, float x, float y)
        => pictures.PixelAt(in c, x, y, c.Texture is null or "__standin" ? MakeLoopScreen.Atlas : c.Texture);
}
