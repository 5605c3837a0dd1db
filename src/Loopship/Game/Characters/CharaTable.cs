namespace Loopship.Game.Characters;

/// <summary>
/// The fixed values of one person's character record, as data. The <see cref="Lines"/> describe every text field in
/// fill order, one field a string: <c>"field: tokens"</c>. A token is a face number (a line looked up on the next row
/// of the sheet; -1 is a line without face tag), <c>E</c> (the empty text, no row), <c>Z</c> (the literal "|0", no
/// row), <c>~</c> (a row of the sheet that no entry uses: the row counter steps past it) or <c>^face</c> (a line that
/// takes its row after every other line of the sheet). Personal speeches are the fields <c>p0</c> .. <c>p19</c>.
/// Row numbers are never written: <see cref="CharaLayout"/> counts them.
/// </summary>
public sealed class CharaTable
{
    public required string Person { get; init; }
    public required byte Id { get; init; }
    public required int Sheet { get; init; }
    public byte Sex { get; init; }
    public int Age { get; init; }
    /// <summary>Colour number handed to the store's colour setter; null for the player, who makes no such call.</summary>
    public int? Colour { get; init; }
    public byte TokkiNum { get; init; }
    /// <summary>Seven note marker types; null for the player, whose record has no notes.</summary>
    public int[]? TokkiType { get; init; }
    public ulong LikePlace { get; init; }
    public ulong HatePlace { get; init; }
    public required float HpMin { get; init; }
    public required float HpWithKelm { get; init; }
    public required float[] Attr { get; init; }
    public required float[] AbilMax { get; init; }
    public required float[] Abil { get; init; }
    /// <summary>Starting affinity toward character ids 0..14; the fill pads the list to 24 entries with 0.5.</summary>
    public required float[] Love { get; init; }
    public required string[] Lines { get; init; }

    public bool IsPlayer => Id == 0;
}
