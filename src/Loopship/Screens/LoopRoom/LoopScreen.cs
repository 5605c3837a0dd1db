using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The loop transition: the number of the loop that begins, in digit pictures centred over the background. It takes
/// no input and never ends by itself; its opener removes it. In the distorted mode the background drifts left, the
/// screen flickers and the number changes every frame.
/// </summary>
public class LoopScreen : RoomScreenBase
{
    public const string Atlas = "loop";
    private const int MaxDigits = 5;

    private static readonly string[] DigitPicture = { "loop_0", "loop_1", "loop_2", "loop_3", "loop_4", "loop_5", "loop_6",
        "loop_7", "loop_8", "loop_9" };

    public bool distorted;

    /// <summary>The number shown and its digit count.</summary>
    public int shown, digits;

    private int _made;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        mydata = StoreOf(gameLogManager);
        distorted = mydata.HasLoopFlag(GameData.sf_LoopDistorted);
        Tex(distorted ? "ive006_0" : "base_bg", 0, 0f, 0f, 2f);
        Pic(Atlas, "loop_loop", 100, 372f, 251f, order: 10);
        Lay(distorted ? Util.GetRand(12535) + 1 : mydata.baseData.loop);
        return true;
    }

    /// <summary>The digit count of a number: the smallest of 1 to 5 with number below 10^n.</summary>
    public static int DigitCount(int number)
    {
        int n = 1, p = 10;
        while (n < MaxDigits && number >= p) { n++; p *= 10; }
        return n;
    }

    /// <summary>Lays out a number: the label and the digits, most significant first, centred as a group.</summary>
    private void Lay(int number)
    {
        shown = number;
        digits = DigitCount(number);
        if (m_spriteMap.TryGetValue(100, out var label)) label.SetDisplayOffsetX(390f - 18f * digits);
        int div = 1;
        for (int k = 1; k < digits; k++) div *= 10;
        for (int k = 0; k < MaxDigits; k++)
        {
            uint key = (uint)(200 + 10 * k);
            if (k >= digits)
            {
                Show(key, false);
                continue;
            }
            int d = number / div % 10;
            div = Math.Max(1, div / 10);
            float x = 548f - 18f * digits + 36f * k;
            if (k < _made && m_spriteMap.TryGetValue(key, out var s))
            {
                ChangePackedTexture(Atlas, DigitPicture[d], key);
                s.SetDisplayOffsetX(x);
                s.SetVisible(true);
            }
            else
            {
                // A picture of the atlas carries child pictures only under its own name; a digit has none.
                Pic(Atlas, DigitPicture[d], key, x, 250f, order: 10);
                _made = Math.Max(_made, k + 1);
            }
        }
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (!distorted) return true;
        if (Util.GetRandF() < 0.1f) SetAlphaCoeff(0.25f + 0.75f * Util.GetRandF());
        if (m_spriteMap.TryGetValue(0, out var bg)) bg.SetDisplayOffsetX(bg.m_displayOffset.X - 100f * FrameClock.DeltaTime);
        Lay(Util.GetRand(12535) + 1);
        return true;
    }
}
