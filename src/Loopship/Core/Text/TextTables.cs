namespace Loopship.Core;

// The 22 text tables. Each is its own class with the same shape: sheets of rows of three texts
// (0 Japanese, 1 English, 2 Chinese). Sheets and rows are addressed by position.

/// <summary>Text table "screen".</summary>
public sealed class Entity_ScreenText : TextTableBase
{
    public const string ShortName = "screen";

    public override string TableName => ShortName;
}

/// <summary>Text table "others".</summary>
public sealed class Entity_OthersText : TextTableBase
{
    public const string ShortName = "others";

    public override string TableName => ShortName;
}

/// <summary>Text table "chara".</summary>
public sealed class Entity_CharaText : TextTableBase
{
    public const string ShortName = "chara";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioBase".</summary>
public sealed class Entity_ScenarioBaseText : TextTableBase
{
    public const string ShortName = "scenarioBase";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioRERS".</summary>
public sealed class Entity_ScenarioRERSText : TextTableBase
{
    public const string ShortName = "scenarioRERS";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioTutorial".</summary>
public sealed class Entity_ScenarioTutorialText : TextTableBase
{
    public const string ShortName = "scenarioTutorial";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioEnding".</summary>
public sealed class Entity_ScenarioEndingText : TextTableBase
{
    public const string ShortName = "scenarioEnding";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioWithout".</summary>
public sealed class Entity_ScenarioWithoutText : TextTableBase
{
    public const string ShortName = "scenarioWithout";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioWylo".</summary>
public sealed class Entity_ScenarioWyloText : TextTableBase
{
    public const string ShortName = "scenarioWylo";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioPyrel".</summary>
public sealed class Entity_ScenarioPyrelText : TextTableBase
{
    public const string ShortName = "scenarioPyrel";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioVesa".</summary>
public sealed class Entity_ScenarioVesaText : TextTableBase
{
    public const string ShortName = "scenarioVesa";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioArdo".</summary>
public sealed class Entity_ScenarioArdoText : TextTableBase
{
    public const string ShortName = "scenarioArdo";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioTelv".</summary>
public sealed class Entity_ScenarioTelvText : TextTableBase
{
    public const string ShortName = "scenarioTelv";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioNirel".</summary>
public sealed class Entity_ScenarioNirelText : TextTableBase
{
    public const string ShortName = "scenarioNirel";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioDovan".</summary>
public sealed class Entity_ScenarioDovanText : TextTableBase
{
    public const string ShortName = "scenarioDovan";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioQuorl".</summary>
public sealed class Entity_ScenarioQoorlText : TextTableBase
{
    public const string ShortName = "scenarioQuorl";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioMiro".</summary>
public sealed class Entity_ScenarioMiroText : TextTableBase
{
    public const string ShortName = "scenarioMiro";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioLunet".</summary>
public sealed class Entity_ScenarioLunetText : TextTableBase
{
    public const string ShortName = "scenarioLunet";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioDroth".</summary>
public sealed class Entity_ScenarioDrethText : TextTableBase
{
    public const string ShortName = "scenarioDroth";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioIko".</summary>
public sealed class Entity_ScenarioIkoText : TextTableBase
{
    public const string ShortName = "scenarioIko";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioFenna".</summary>
public sealed class Entity_ScenarioFennaText : TextTableBase
{
    public const string ShortName = "scenarioFenna";

    public override string TableName => ShortName;
}

/// <summary>Text table "scenarioCalder".</summary>
public sealed class Entity_ScenarioCalderText : TextTableBase
{
    public const string ShortName = "scenarioCalder";

    public override string TableName => ShortName;
}
