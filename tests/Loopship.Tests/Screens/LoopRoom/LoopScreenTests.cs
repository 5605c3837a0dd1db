/*
 * Checks how the loop screen lays out its number, by opening it over the fixture's image, running
 * frames and reading its sprite map. Sprite 100 is the label and 200, 210, 220 and so on are the
 * digits from the left. The first test fixes the loop in the image, while the second sets the
 * distorted flag before opening and follows the changing number.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

[Collection(GlobalStateCollection.Name)]
public sealed class LoopScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public void Dispose() => _f.Dispose();

    // loop -> label x, digit xs
    [Theory]
    [InlineData(1, 372f, new[] { 530f })]
    [InlineData(10, 354f, new[] { 512f, 548f })]
    [InlineData(100, 336f, new[] { 494f, 530f, 566f })]
    [InlineData(12345, 300f, new[] { 458f, 494f, 530f, 566f, 602f })]
    public void The_loop_number_is_laid_out_centred(int loop, float labelX, float[] digitX)
    {
        _f.Img.loop = (ushort)loop;
        var s = _f.Open<LoopScreen>(Setting.Screen.s_Loop, 0);
        _f.Frame();
        Assert.Equal(labelX, s.m_spriteMap[100].m_displayOffset.X);
        // Digits stand 36 apart around x 530, so 10 gives 512 and 548. The label moves left 18 per
        // digit, from 372 to 354.
        for (int k = 0; k < digitX.Length; k++)
        {
            var d = s.m_spriteMap[(uint)(200 + 10 * k)];
            Assert.True(d.GetVisible());
            Assert.Equal(digitX[k], d.m_displayOffset.X);
            Assert.Equal("loop_" + loop.ToString()[k], d.Node.Name);
        }
        Assert.False(s.m_spriteMap.ContainsKey((uint)(200 + 10 * digitX.Length)));
    }

    [Fact]
    public void The_distorted_mode_changes_the_number_every_frame_and_leaves_no_stale_digit()
    {
        _f.Img.sce_flg |= GameData.sf_LoopDistorted;
        var s = _f.Open<LoopScreen>(Setting.Screen.s_Loop, 0);
        var seen = new HashSet<int>();
        float bgX = s.m_spriteMap[0].m_displayOffset.X;
        for (int i = 0; i < 120; i++)
        {
            _f.Frame();
            seen.Add(s.shown);
            Assert.InRange(s.shown, 1, 12535);
            Assert.Equal(LoopScreen.DigitCount(s.shown), s.digits);
            Assert.Equal(390f - 18f * s.digits, s.m_spriteMap[100].m_displayOffset.X);
            // A shorter number may leave an unused digit's sprite in the map, so absent and hidden
            // both pass.
            for (int k = 0; k < 5; k++)
                Assert.Equal(k < s.digits, s.m_spriteMap.TryGetValue((uint)(200 + 10 * k), out var d) && d.GetVisible());
        }
        Assert.True(seen.Count > 100);
        Assert.True(s.m_spriteMap[0].m_displayOffset.X < bgX - 150f);
    }
}
