namespace Loopship.Content.LoopEnd;

/// <summary>The character ids the loop-end scenes name.</summary>
public static class Crew
{
    public const int Vesa = 1, Iko = 2, Dovan = 3, Fenna = 4, Drethmoor = 5, Wylo = 6, Quorl = 7, Pyrel = 8, Calder = 9,
        Ardo = 10, Miro = 11, Nirel = 12, LuNet = 13, Telvari = 14;
}
