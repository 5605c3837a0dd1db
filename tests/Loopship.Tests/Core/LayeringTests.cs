using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Core;

/// <summary>
/// The engine core sits at the bottom: nothing under Core/ names the game or its screens, and Core/Platform/ uses no
/// other type of the engine core. Checked over the source files, comments and string literals left out.
/// </summary>
public sealed partial class LayeringTests
{
    private static string CoreDir => Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "src", "Loopship", "Core");

    /// <summary>The source of a file with its comments and string and character literals blanked out.</summary>
    public static string Code(string source)
    {
        source = BlockComment().Replace(source, " ");
        source = LineComment().Replace(source, "");
        source = VerbatimString().Replace(source, "\"\"");
        source = PlainString().Replace(source, "\"\"");
        return CharLiteral().Replace(source, "' '");
    }

    /// <summary>Every reference to the game or the screens above the engine in the files of a directory.</summary>
    public static List<string> UpwardReferences(string dir)
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string code = Code(File.ReadAllText(file));
            foreach (Match m in Upward().Matches(code))
                found.Add(Path.GetRelativePath(dir, file) + ": " + m.Value);
        }
        return found;
    }

    /// <summary>The engine-core types (outside Platform) that the files of Core/Platform use.</summary>
    public static List<string> PlatformUsesOfCore(string coreDir)
    {
        string platform = Path.Combine(coreDir, "Platform");
        var coreTypes = new HashSet<string>(StringComparer.Ordinal);
        var platformTypes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(coreDir, "*.cs", SearchOption.AllDirectories))
        {
            bool inPlatform = file.StartsWith(platform + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            foreach (Match m in TopLevelType().Matches(Code(File.ReadAllText(file))))
                (inPlatform ? platformTypes : coreTypes).Add(m.Groups[1].Value);
        }
        coreTypes.ExceptWith(platformTypes);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string code = Code(File.ReadAllText(file));
            foreach (Match m in TypeUse().Matches(code))
                if (coreTypes.Contains(m.Groups[1].Value))
                    found.Add(Path.GetRelativePath(platform, file) + ": " + m.Groups[1].Value);
        }
        return found;
    }

    [Fact]
    public void Nothing_under_Core_names_the_game_or_the_screens()
        => Assert.Empty(UpwardReferences(CoreDir));

    [Fact]
    public void Core_Platform_uses_no_other_type_of_the_engine_core()
        => Assert.Empty(PlatformUsesOfCore(CoreDir));

    // planted file -> what the check reports
    [Theory]
    [InlineData("using Loopship.Game.State;\nnamespace Loopship.Core;\nclass A { }", "A.cs: Loopship.Game")]
    [InlineData("namespace Loopship.Core;\nclass A { object o = new Loopship.Screens.Title.TitleScreen(); }", "A.cs: Loopship.Screens")]
    [InlineData("namespace Loopship.Core;\nclass A { int n = global::Loopship.Game.State.Data.ScenarioNum; }", "A.cs: Loopship.Game")]
    [InlineData("namespace Loopship.Core;\n// Loopship.Game is above us\nclass A { string s = \"Loopship.Screens\"; }", null)]
    public void The_check_finds_a_planted_reference_and_only_that(string planted, string? reported)
    {
        using var dir = new TempTree();
        dir.Write("A.cs", planted);
        var found = UpwardReferences(dir.Path);
        if (reported is null) Assert.Empty(found);
        else Assert.Equal(new[] { reported }, found);
    }

    [Fact]
    public void The_platform_check_finds_a_planted_use_of_an_engine_type()
    {
        using var dir = new TempTree();
        dir.Write("Util.cs", "namespace Loopship.Core;\npublic static class Util { }");
        dir.Write("Platform/Host.cs", "namespace Loopship.Core.Platform;\npublic class Host { void F() => Util.ToString(); }");
        dir.Write("Platform/Own.cs", "namespace Loopship.Core.Platform;\npublic class Own { Host? h; }");
        Assert.Equal(new[] { "Host.cs: Util" }, PlatformUsesOfCore(dir.Path));
    }

    private sealed class TempTree : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "loopship-layer-" + Guid.NewGuid().ToString("N"));

        public void Write(string rel, string text)
        {
            string file = System.IO.Path.Combine(Path, rel);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        public void Dispose()
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, true);
        }
    }

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex(@"@""(?:""""|[^""])*""")]
    private static partial Regex VerbatimString();

    [GeneratedRegex(@"\$?""(?:\\.|[^""\\\n])*""")]
    private static partial Regex PlainString();

    [GeneratedRegex(@"'(?:\\.|[^'\\\n])'")]
    private static partial Regex CharLiteral();

    [GeneratedRegex(@"\bLoopship\s*\.\s*(?:Game|Screens)\b")]
    private static partial Regex Upward();

    // A type declared at the top level of a file (four-space indented members are nested and not counted).
    [GeneratedRegex(@"^(?:public |internal )?(?:static |sealed |abstract |readonly |partial |record )*(?:class|struct|enum|interface|record)\s+([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    // A name used as a type or to reach a static member: followed by '.', '<', '(', '?', '[', whitespace + name, or after 'new '/': '.
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)(?=\s*(?:\.|<|\(|\?|\[\]|\s+[a-zA-Z_]\w*\s*[=;,)({]))")]
    private static partial Regex TypeUse();
}
