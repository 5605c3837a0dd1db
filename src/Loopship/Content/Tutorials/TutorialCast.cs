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
        Prepare(gd, cast, counts, forced);
        gd.MakeLoop();
        gd.setAllBias = true;
        gd.makeRate = true;
        gd.clearKouho = true;
        gd.forwardNext = true;
    }

    /// <summary>
    /// What the deal reads, without dealing: the cast, the role counts (1 to 8 cleared first) and the forced roles, as
    /// <see cref="Make"/> sets them. A loop set up on the set-up screen deals later, from the screen's choices.
    /// </summary>
    public static void Prepare(GameData gd, int[] cast, (Y Role, int Count)[] counts, (int Chara, Y Role)[] forced)
    {
        var img = gd.baseData;
        img.totalNum = (byte)cast.Length;
        for (int r = 1; r <= 8 && r < img.yakuNum.Length; r++) img.yakuNum[r] = 0;
        foreach (var (role, count) in counts) img.yakuNum[(int)role] = (byte)count;
        gd.charaUseList.Clear();
        gd.charaUseList.AddRange(cast);
        foreach (var (id, role) in forced) Force(gd, id, role);
    }

    /// <summary>Deals <paramref name="role"/> to a character whatever the draw; a negative id forces nothing.</summary>
    public static void Force(GameData gd, int charaId, Y role)
    {
        if (charaId < 0) return;
        while (gd.charaYakuList.Count <= charaId) gd.charaYakuList.Add(Y.y_Unknown);
        gd.charaYakuList[charaId] = role;
    }
}
