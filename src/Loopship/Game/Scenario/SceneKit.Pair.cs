using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// Two people at once in the scene kit: a room scene whose two people stand in event figures of their own, and the
// special notes of two people under one banner. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>
    /// A room with two seats' figures: one step (ending its frame with <paramref name="endFrame"/>) opening the backdrop, a plain portrait layer with
    /// each seat's figure of its loaded atlas on it (the portrait keys of their characters, as <see cref="RoomFigure"/>
    /// puts one) and the message window, and fading the covers the move map left (layers 50001, 50002) away over
    /// <paramref name="fadeSeconds"/>. A seat outside the loop gets no figure. The caller shows the portraits and waits
    /// for the fade.
    /// </summary>
    public SceneKit RoomPair(int seat, string atlas, int other, string otherAtlas, bool endFrame, float fadeSeconds = 0.3f)
    {
        int first = CharaIdOf(seat), second = CharaIdOf(other);
        return Step(_ =>
        {
            FigureScreens(first, atlas, window: true);
            if (second >= 0) Sp.ChangeCharaTexture((uint)second, otherAtlas, 10, Portraits, true);
            FadeNow(PlaceCover, fadeSeconds, 0f);
            FadeNow(PlaceName, fadeSeconds, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);
    }

    /// <summary>
    /// Special notes of two people under one banner: a step that sets bit <paramref name="bit"/> of the seat's
    /// <c>allFlg</c> and recomputes its growth level, then bit <paramref name="otherBit"/> of the other seat's, the
    /// banner of row <paramref name="row"/>, and <paramref name="exp"/> experience added at once (as
    /// <see cref="SpecialNote"/> does for one). A seat outside the loop gets no note.
    /// </summary>
    public SceneKit SpecialNotes(int seat, int bit, int other, int otherBit, int row, int exp, bool endFrame)
    {
        if ((uint)bit > 63u) throw new ArgumentOutOfRangeException(nameof(bit), bit, "notes are bits 0..63");
        if ((uint)otherBit > 63u) throw new ArgumentOutOfRangeException(nameof(otherBit), otherBit, "notes are bits 0..63");
        Do(() =>
        {
            AddNotes(seat, 1UL << bit);
            AddNotes(other, 1UL << otherBit);
        }, endFrame);
        return NotesBanner(row, exp, sound: true);
    }
}
