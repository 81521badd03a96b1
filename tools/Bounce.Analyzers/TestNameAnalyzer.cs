using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Bounce.Analyzers;

/// <summary>
/// Test names are sentences that name the behaviour they guard, written in one style: the first word capitalised,
/// the words joined by underscores (<c>A_stopped_server_leaves_the_package_set_in_use</c>).
/// </summary>
/// <remarks>Later words keep their own case, so names and acronyms read as they are written (<c>The_CDN_file_...</c>).</remarks>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class TestNameAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "BOUNCE001";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Test names are sentences joined by underscores",
        "Test '{0}' should be a sentence with its words joined by underscores and its first word capitalised, such as '{1}'",
        "Naming",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        description: "Every test method ([Fact] or [Theory]) is named as a sentence about the behaviour it guards, first word capitalised, words joined by '_'.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(Check, SymbolKind.Method);
    }

    private static void Check(SymbolAnalysisContext context)
    {
        var method = (IMethodSymbol)context.Symbol;
        if (!IsTest(method) || IsSentence(method.Name)) return;
        context.ReportDiagnostic(Diagnostic.Create(Rule, method.Locations[0], method.Name, AsSentence(method.Name)));
    }

    private static bool IsTest(IMethodSymbol method)
    {
        foreach (var attribute in method.GetAttributes())
            for (var type = attribute.AttributeClass; type is not null; type = type.BaseType)
                if (type.Name is "FactAttribute" && type.ContainingNamespace?.ToDisplayString() == "Xunit") return true;
        return false;
    }

    /// <summary>At least two words, none empty, joined by '_'; the first starts with a capital or a digit.</summary>
    public static bool IsSentence(string name)
    {
        var words = name.Split('_');
        if (words.Length < 2) return false;
        foreach (var w in words)
            if (w.Length == 0) return false;
        return char.IsUpper(words[0][0]) || char.IsDigit(words[0][0]);
    }

    /// <summary>The suggested sentence for a PascalCase name: its words split at the capitals, the later ones in lower case.</summary>
    public static string AsSentence(string name)
    {
        var words = new System.Collections.Generic.List<string>();
        int start = 0;
        for (int i = 1; i <= name.Length; i++)
        {
            bool cut = i == name.Length
                || (char.IsUpper(name[i]) && (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]))))
                || name[i] == '_';
            if (!cut) continue;
            if (i > start) words.Add(name.Substring(start, i - start).Trim('_'));
            start = i;
        }
        for (int i = 1; i < words.Count; i++)
            if (!IsAcronym(words[i])) words[i] = words[i].ToLowerInvariant();
        return string.Join("_", words.FindAll(w => w.Length > 0));
    }

    private static bool IsAcronym(string word) => word.Length > 1 && word.ToUpperInvariant() == word;
}
