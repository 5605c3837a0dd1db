using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>How a tutorial loop casts itself: its people, its role counts and the roles it forces on some of them.</summary>
public static class TutorialCast
{
    /// <summary>
    /// Casts the loop: <paramref name="cast"/> by character id (the player first), every role count 1 to 8 cleared and
    /// then set from <paramref name="counts"/> (the crew count follows), the roles of <paramref name="forced"/> given to
    /// those characters (the others keep theirs, unknown after the loop reset: dealt at random), and the loop made.
    /// The store is asked for every relation bias, the role probabilities and the vote candidates again.
    /// </summary>
    public static void Make(GameData gd, int[] cast, (Y Role, int Count)[] counts, (int Chara, Y Role)[] forced)
    {
        var img = gd.baseData;
        img.totalNum = (byte)cast.Length;
        for (int r = 1; r <= 8 && r < img.yakuNum.Length; r++) img.yakuNum[r] = 0;
        foreach (var (role, count) in counts) img.yakuNum[(int)role] = (byte)count;
        gd.charaUseList.Clear();
        gd.charaUseList.AddRange(cast);
        foreach (var (id, role) in forced)
        {
            if (id < 0) continue;
            while (gd.charaYakuList.Count <= id) gd.charaYakuList.Add(Y.y_Unknown);
            gd.charaYakuList[id] = role;
        }
        gd.MakeLoop();
        gd.setAllBias = true;
        gd.makeRate = true;
        gd.clearKouho = true;
        gd.forwardNext = true;
    }
}
