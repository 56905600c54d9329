using System.Text.RegularExpressions;

namespace Korel.Arcade.Tests;

/// <summary>
/// The program's folders depend one way: games on the services, the service folders (shell, rewards, online) on
/// their shared infrastructure in services/, and that only on the platform. Read from the sources: a file breaks
/// the rule when it names a type (or a game's namespace) declared only in a folder it must not know.
/// </summary>
public sealed class DependencyDirectionTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The sources of the program and the platform, each with the folder it belongs to.</summary>
    private static List<SourceFile> ProgramSources()
    {
        var root = RepoRoot();
        var files = new List<SourceFile>();
        void Add(string dir, Func<string, string> folderOf)
        {
            foreach (var path in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(dir, path).Replace(Path.DirectorySeparatorChar, '/');
                if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
                files.Add(new SourceFile(folderOf(rel), rel, File.ReadAllText(path)));
            }
        }
        Add(Path.Combine(root, "src/Korel.Platform"), _ => "platform");
        Add(Path.Combine(root, "src/Korel.Arcade"), rel => rel.Contains('/') ? rel[..rel.IndexOf('/')] : "");
        return files;
    }

    [Theory]
    [InlineData("services", "shell,rewards,online,games")]
    [InlineData("shell", "games")]
    [InlineData("rewards", "games")]
    [InlineData("online", "games")]
    public void AFolderNamesNoTypeOfTheFoldersAboveIt(string folder, string above)
    {
        var sources = ProgramSources();
        Assert.Contains(sources, f => f.Folder == folder);
        var found = TypeNames.Violations(sources, folder, above.Split(','));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheCheckFindsNamedTypesAndIgnoresMembersCommentsAndTexts()
    {
        var sources = new List<SourceFile>
        {
            new("platform", "Button.cs", "namespace Korel.Platform; public sealed class Button { }"),
            new("online", "online/LoginDialog.cs", "namespace Korel; public sealed class LoginDialog { public void Ask() { } }"),
            new("rewards", "rewards/ShopPanel.cs", "namespace Korel; internal static class ShopPanel { }\npublic enum Button { }"),
            new("games", "games/snake/Snake.cs", "namespace Korel.Snake; public record Snake(int Length);"),
            new("services", "services/Clean.cs", """
                namespace Korel;
                // LoginDialog is online's; "LoginDialog" and ShopPanel below are a text and a field.
                public sealed class Clean
                {
                    public object? ShopPanel;
                    public Button? Close;
                    public string Label => "Snake " + nameof(Clean);
                    public void Open() => this.Open();
                }
                """),
            new("services", "services/Dirty.cs", """
                namespace Korel;
                using Korel.Snake;
                public sealed class Dirty
                {
                    public LoginDialog? Dialog;
                    public void Open() => Dialog?.Ask();
                    public object Make() => new LoginDialog();
                }
                """),
        };

        var found = TypeNames.Violations(sources, "services", ["shell", "rewards", "online", "games"]);

        // Button is declared in the platform too, so it is not taken for rewards' enum.
        Assert.Equal(new[] { "services/Dirty.cs:2 names Korel.Snake (games)", "services/Dirty.cs:5 names LoginDialog (online)", "services/Dirty.cs:7 names LoginDialog (online)" }, found);
    }

    public sealed record SourceFile(string Folder, string Path, string Text);

    /// <summary>A plain reading of C# sources: declared type names per folder, and the names each file uses.</summary>
    private static class TypeNames
    {
        private static readonly Regex CommentsAndLiterals = new(
            """//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|\$?"(?:[^"\\\n]|\\.)*"|'(?:[^'\\\n]|\\.)+'""", RegexOptions.Singleline);
        private static readonly Regex TypeDeclaration = new(@"\b(?:class|struct|interface|enum|record)\s+([A-Za-z_]\w*)");
        private static readonly Regex DelegateDeclaration = new(@"\bdelegate\s+[\w<>\[\],?.\s]+?\s([A-Za-z_]\w*)\s*[<(]");
        private static readonly Regex NamespaceDeclaration = new(@"\bnamespace\s+([\w.]+)");
        // A member declared with a modifier: its name may equal a foreign type's without naming that type.
        private static readonly Regex MemberDeclaration = new(
            @"\b(?:public|private|protected|internal|static|readonly|const|override|virtual|abstract|required)\s+(?:[\w.<>\[\]?,]+\s+)*?([A-Za-z_]\w*)\s*(?=[;={(]|=>)");
        // A name not reached through a member access.
        private static readonly Regex Identifier = new(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)*");

        public static List<string> Violations(IReadOnlyList<SourceFile> sources, string folder, IReadOnlyCollection<string> above)
        {
            var code = sources.ToDictionary(f => f, f => CommentsAndLiterals.Replace(f.Text, m => new string('\n', m.Value.Count(c => c == '\n'))));

            // Where each type name and namespace is declared; one declared below as well is not counted as above.
            var typeFolders = new Dictionary<string, HashSet<string>>();
            var namespaceFolders = new Dictionary<string, HashSet<string>>();
            foreach (var (file, text) in code)
            {
                foreach (Match m in TypeDeclaration.Matches(text)) Note(typeFolders, m.Groups[1].Value, file.Folder);
                foreach (Match m in DelegateDeclaration.Matches(text)) Note(typeFolders, m.Groups[1].Value, file.Folder);
                foreach (Match m in NamespaceDeclaration.Matches(text)) Note(namespaceFolders, m.Groups[1].Value, file.Folder);
            }
            string? AboveOnly(Dictionary<string, HashSet<string>> declared, string name) =>
                declared.TryGetValue(name, out var folders) && folders.All(above.Contains) ? string.Join(",", folders.Order()) : null;

            var found = new List<string>();
            foreach (var (file, text) in code)
            {
                if (file.Folder != folder) continue;
                var ownMembers = MemberDeclaration.Matches(text).Select(m => m.Groups[1].Value).ToHashSet();
                foreach (Match m in Identifier.Matches(text))
                {
                    var parts = m.Value.Split('.');
                    string? name = null, from = null;
                    // The longest leading part that is a namespace declared only above, else the first part as a type.
                    for (int n = parts.Length; n > 1 && from == null; n--)
                        if (AboveOnly(namespaceFolders, string.Join('.', parts[..n])) is { } ns) (name, from) = (string.Join('.', parts[..n]), ns);
                    if (from == null && !ownMembers.Contains(parts[0]) && AboveOnly(typeFolders, parts[0]) is { } type)
                        (name, from) = (parts[0], type);
                    if (from == null) continue;
                    int line = text.AsSpan(0, m.Index).Count('\n') + 1;
                    found.Add($"{file.Path}:{line} names {name} ({from})");
                }
            }
            return found;
        }

        private static void Note(Dictionary<string, HashSet<string>> declared, string name, string folder)
        {
            if (!declared.TryGetValue(name, out var set)) declared[name] = set = new HashSet<string>();
            set.Add(folder);
        }
    }
}
