using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// What Miro's two loop-end scenes share: a loop won by the player's side (the crew's win, or the Kelmir's with the
/// player on their side) with Miro on the same side as the player, and the scene's opening: the outcome's dialog over
/// the place, then Miro close up in her costume sheet as a black cover fades away.
/// </summary>
internal static class MiroAfterTheWin
{
    public const int MiroId = 11;
    public const string Portrait = "p11a";

    /// <summary>The player and Miro both human, or both on the hostile side (roles above the crew's).</summary>
    public static bool SameSide(GameData gd, int miro)
    {
        if (!gd.IsSeat(miro) || gd.chara.Count == 0) return false;
        bool playerHostile = gd.chara[0].i_yaku > (int)Setting.Yakuwari.y_Murabito;
        bool miroHostile = gd.chara[miro].i_yaku > (int)Setting.Yakuwari.y_Murabito;
        return playerHostile == miroHostile;
    }

    /// <summary>The loop ended in the player's side's win: the crew's, or the Kelmir's with the player among them.</summary>
    public static bool SharedWin()
    {
        int end = Ravud.CheckEnd();
        return end == Ravud.end_CrewWin || end == Ravud.end_KelmirWinWithPlayer;
    }

    /// <summary>
    /// The opening: place <paramref name="place"/> loaded as the current place, the outcome's dialog (row 2 in one line
    /// for the crew's win, else row 3 in two) while the costume sheet loads, then the scene's screens under black with
    /// Miro (the kit's main person) close up with <paramref name="face"/>, and the black faded away.
    /// </summary>
    public static SceneKit AfterTheWin(this SceneKit s, byte place, int face)
    {
        bool crew = Ravud.CheckEnd() == Ravud.end_CrewWin;
        return s.LoadPlace(place).WaitLoad()
            .Se("se_square")
            .Dialog(crew ? 2 : 3, crew ? 1 : 2, yesNo: false)
            .Load(Portrait)
            .WaitAnswer()
            .WaitLoad()
            .Do(static () =>
            {
                var sp = Data.sp;
                if (sp is null) return;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(MiroId, Portrait, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
            }, endFrame: false)
            .Show(s.P, face, 1)
            .CloseUp()
            .CrossFade(Black, SceneKit.TakeoverFade, 0.4f, 0, wait: true, removeFrom: true);
    }

    private static readonly uint[] Black = { SceneKit.TakeoverCover };
}
