using Loopship.Game.Characters;

namespace Loopship.Game.State;

/// <summary>
/// The thirty fill operations of the character records, one pair per person: <c>SetXxxLove</c> writes the
/// affinity list, <c>SetXxx</c> the rest of the record. Each is one call into the shared fill engine with the
/// person's character id; the people's values are data in Game/Characters/Tables.
/// </summary>
public static partial class Data
{
    public static void SetPellLove() => CharaFill.FillLove(0);
    public static void SetVesaLove() => CharaFill.FillLove(1);
    public static void SetIkoLove() => CharaFill.FillLove(2);
    public static void SetDovanLove() => CharaFill.FillLove(3);
    public static void SetFennaLove() => CharaFill.FillLove(4);
    public static void SetDrethmoorLove() => CharaFill.FillLove(5);
    public static void SetWyloLove() => CharaFill.FillLove(6);
    public static void SetQuorlLove() => CharaFill.FillLove(7);
    public static void SetPyrelLove() => CharaFill.FillLove(8);
    public static void SetCalderLove() => CharaFill.FillLove(9);
    public static void SetArdoLove() => CharaFill.FillLove(10);
    public static void SetMiroLove() => CharaFill.FillLove(11);
    public static void SetNirelLove() => CharaFill.FillLove(12);
    public static void SetLuNetLove() => CharaFill.FillLove(13);
    public static void SetTelvariLove() => CharaFill.FillLove(14);

    public static void SetPell() => CharaFill.FillRecord(0);
    public static void SetVesa() => CharaFill.FillRecord(1);
    public static void SetIko() => CharaFill.FillRecord(2);
    public static void SetDovan() => CharaFill.FillRecord(3);
    public static void SetFenna() => CharaFill.FillRecord(4);
    public static void SetDrethmoor() => CharaFill.FillRecord(5);
    public static void SetWylo() => CharaFill.FillRecord(6);
    public static void SetQuorl() => CharaFill.FillRecord(7);
    public static void SetPyrel() => CharaFill.FillRecord(8);
    public static void SetCalder() => CharaFill.FillRecord(9);
    public static void SetArdo() => CharaFill.FillRecord(10);
    public static void SetMiro() => CharaFill.FillRecord(11);
    public static void SetNirel() => CharaFill.FillRecord(12);
    public static void SetLuNet() => CharaFill.FillRecord(13);
    public static void SetTelvari() => CharaFill.FillRecord(14);
}
