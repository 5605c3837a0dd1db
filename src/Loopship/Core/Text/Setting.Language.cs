namespace Loopship.Core;

public static partial class Setting
{
    /// <summary>Sheet of the miscellaneous text table that holds the display names.</summary>
    public const int NameSheet = 4;

    /// <summary>Whether the display-name tables hold another language's texts instead of the compiled-in ones.</summary>
    private static bool s_languageDataReplaced;

    /// <summary>
    /// Replaces the seven display-name tables by the texts of the current language from sheet 4 of the
    /// miscellaneous table. In Japanese the compiled-in tables are put back (a start-up in another language before
    /// may have replaced them). Called once at start-up.
    /// </summary>
    public static void SetLanguageData(ResourceManager resourceManager)
    {
        if (language == 0)
        {
            if (s_languageDataReplaced) ResetLanguageData();
            return;
        }
        ArgumentNullException.ThrowIfNull(resourceManager);

        string Row(int row) => resourceManager.GetOthersText(NameSheet, row);

        var yaku = new string[YakushokuName.Length];
        for (int i = 0; i < yaku.Length; i++) yaku[i] = Row(i + 2);

        var sex = new string[SexName.Length];
        for (int i = 0; i < sex.Length; i++) sex[i] = Row(i + 14);

        var color = new string[ColorName.Length];
        for (int i = 0; i < color.Length; i++) color[i] = Row(i + 17);

        var state = new string[StateName.Length];
        Array.Fill(state, "");
        state[4] = Row(29);
        state[8] = Row(30);
        state[20] = Row(31);

        var abil = new string[AbilNames.Length];
        for (int i = 0; i < abil.Length; i++) abil[i] = Row(i + 32);

        var skill = new string[SkillName.Length];
        for (int i = 0; i < skill.Length; i++) skill[i] = Row(i + 38);

        var place = new string[PlaceName.Length];
        for (int i = 0; i < place.Length; i++) place[i] = i < 5 ? "" : Row(i + 52);

        s_languageDataReplaced = true;
        YakushokuName = yaku;
        SexName = sex;
        ColorName = color;
        StateName = state;
        AbilNames = abil;
        SkillName = skill;
        PlaceName = place;
    }
}
