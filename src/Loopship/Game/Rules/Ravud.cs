using Loopship.Game.State;

namespace Loopship.Game.Rules;

/// <summary>
/// The rules library: stateless operations over the one current store <see cref="mydata"/>, which
/// <c>GameData.GetFromBaseData</c> sets whenever a store becomes current.
/// </summary>
public static partial class Ravud
{
    /// <summary>The store every operation reads and writes.</summary>
    public static GameData mydata = Data.gd;

    /// <summary>Makes <paramref name="gamedata"/> the store every operation reads.</summary>
    public static void SetData(GameData gamedata) => mydata = gamedata;

    // Number of seats (role slots) of the current loop.
    private static int SlotNum()
    {
        var img = mydata.baseData;
        return img == null ? 0 : img.totalNum;
    }
}
