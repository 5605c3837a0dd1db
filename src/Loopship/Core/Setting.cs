namespace Loopship.Core;

/// <summary>Compiled-in constants, enumerations and language data.</summary>
public static partial class Setting
{
}
