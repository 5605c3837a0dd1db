namespace Loopship.Game.Characters;

/// <summary>The fifteen people's tables, one source file each under Tables/.</summary>
public static partial class CharaTables
{
    private static CharaTable[]? _byId;

    /// <summary>The tables by character id 0..14.</summary>
    public static IReadOnlyList<CharaTable> ById => _byId ??= Build();

    private static CharaTable[] Build()
    {
        CharaTable[] all = [Pell, Vesa, Iko, Dovan, Fenna, Drethmoor, Wylo, Quorl, Pyrel, Calder, Ardo, Miro, Nirel, LuNet, Telvari];
        var byId = new CharaTable[15];
        foreach (var t in all)
        {
            if (byId[t.Id] is not null)
                throw new InvalidOperationException($"two tables for character id {t.Id}");
            byId[t.Id] = t;
        }
        return byId;
    }
}
