using Loopship.Core;

namespace Loopship.Game.Scenario;

// The two-figure room of the scene kit: a room scene whose two people stand in event figures of their own. See
// SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>
    /// A room with two seats' figures: one step that ends the frame, opening the backdrop, a plain portrait layer with
    /// each seat's figure of its loaded atlas on it (the portrait keys of their characters, as <see cref="RoomFigure"/>
    /// puts one) and the message window, and fading the covers the move map left (layers 50001, 50002) away over
    /// <paramref name="fadeSeconds"/>. A seat outside the loop gets no figure. The caller shows the portraits and waits
    /// for the fade.
    /// </summary>
    public SceneKit RoomPair(int seat, string atlas, int other, string otherAtlas, float fadeSeconds = 0.3f)
    {
        int first = CharaIdOf(seat), second = CharaIdOf(other);
        return Step(_ =>
        {
            FigureScreens(first, atlas, window: true);
            if (second >= 0) Sp.ChangeCharaTexture((uint)second, otherAtlas, 10, Portraits, true);
            FadeNow(PlaceCover, fadeSeconds, 0f);
            FadeNow(PlaceName, fadeSeconds, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce);
    }
}
