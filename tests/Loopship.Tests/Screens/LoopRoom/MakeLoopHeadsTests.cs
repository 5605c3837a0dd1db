using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

/// <summary>
/// The loop set-up's two column heads over the optional roles' slots ("In" and "Out", あり / なし, 有 / 无) stand
/// centred on their columns of slots in every language, measured with the window's own font metrics: the head line
/// is drawn where the screen places it, and its blanks set each word over the middle of its column.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MakeLoopHeadsTests
{
    private static readonly ITextMeasurer Measurer = Loopship.Config.FontFileMeasurer.Load()
        ?? throw new InvalidOperationException("the pack's font files are missing");

    private static bool Blank(char c) => c is ' ' or '\u00A0' or '\u3000' or (>= '\u2000' and <= '\u200A');

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_in_and_out_heads_stand_centred_on_their_columns(int language)
    {
        using var f = new RoomFixture(language: language);
        f.Img.loop = 20;
        f.Img.totalNum = 12;
        f.Img.yakuNum[7] = 2;
        f.Img.sce_all_flg = GameData.saf_EventsOpen | (1UL << 1) | (1UL << 2);
        var s = f.Open<MakeLoopScreen>(Setting.Screen.s_MakeLoop, MakeLoopScreen.Layer);
        f.Frame();
        var head = s.m_textAreaMap["setumei2"].textSpriteList.Single(t => t.Text.Length > 0);
        var drawn = f.H.LastFrame.Commands.ToArray().Single(c => c.Kind == DrawKind.Text && ReferenceEquals(c.Node, head));
        Assert.Equal(TextAlign.k_text_Left, drawn.Align);
        string line = drawn.Text!;
        // The words and the middle of each as the window draws them.
        var middles = new List<(string Word, float X)>();
        for (int i = 0; i < line.Length;)
        {
            if (Blank(line[i])) { i++; continue; }
            int end = i;
            while (end < line.Length && !Blank(line[end])) end++;
            float left = drawn.Position.X + Measurer.MeasureWidth(line.AsSpan(0, i), drawn.FontSize);
            middles.Add((line[i..end], left + Measurer.MeasureWidth(line.AsSpan(i, end - i), drawn.FontSize) / 2f));
            i = end;
        }
        Assert.Equal(2, middles.Count);
        for (int k = 0; k < 2; k++)
        {
            float column = f.CentreOf(s.m_spriteMap[(uint)(1000 + k)].Node).X;
            Assert.True(Math.Abs(middles[k].X - column) <= 1.5f,
                $"\"{middles[k].Word}\" stands at {middles[k].X:0.0}, its column's middle at {column:0.0} ({middles[k].X - column:+0.0;-0.0} px)");
        }
    }
}
