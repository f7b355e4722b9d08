/*
 * Walks the syntax tokens of the game's hand-written sources and fails when text matching the
 * foreign-language pattern sits in a logging call or a constant field. The test filters tokens by
 * kind, then by pattern, and InLogLineOrConstant decides from the surrounding syntax whether the
 * text counts. It uses the parsed trees of the shared GameSources and needs no semantic model.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Noctaris.Game.Tests.Architecture;

/// <summary>The log is read by whoever keeps the game: every line of it is in English.</summary>
public class LogLanguageTests
{
    // Letters and words of the language the oldest log lines were written in, which English never uses.
    private static readonly Regex Foreign = new(
        @"[ąćęłńśźżĄĆĘŁŃŚŹŻ]|\b(nie|jest|sie|juz|trzeba|nieznany|klucz|udalo|mamy|karty|karte|brak|gracza|zmiana|uzupelnic)\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// Matched by bare method name: the receiver is not looked at, so a WriteLine on any object
    /// counts as a log call.
    /// </summary>
    private static readonly HashSet<string> LogMethods = new(StringComparer.Ordinal) { "Info", "Warning", "Error", "Log", "LogWarning", "LogError", "WriteLine" };

    [Fact]
    public void NoTextOfALogLineOrOfAConstantIsInAnotherLanguage()
    {
        var sources = GameSources.Shared;
        var found = new List<string>();
        foreach (var tree in sources.WrittenTrees)
        {
            foreach (var token in tree.GetRoot().DescendantTokens())
            {
                // An interpolated string yields one text token per stretch between its holes, so
                // each stretch is matched separately.
                if (!token.IsKind(SyntaxKind.StringLiteralToken) && !token.IsKind(SyntaxKind.InterpolatedStringTextToken)) continue;
                if (!Foreign.IsMatch(token.ValueText) || !InLogLineOrConstant(token.Parent)) continue;
                found.Add($"{Path.GetRelativePath(sources.RepositoryRoot, tree.FilePath)}:{token.GetLocation().GetLineSpan().StartLinePosition.Line + 1}: {token.ValueText}");
            }
        }
        Assert.True(found.Count == 0, "Log texts not in English:\n" + string.Join('\n', found));
    }

    private static bool InLogLineOrConstant(SyntaxNode? node)
    {
        // Climbs from the literal outwards. In Info(string.Format("brak")) the Format call is not
        // a log method, so the climb goes on and stops at Info.
        for (; node is not null; node = node.Parent)
        {
            switch (node)
            {
                case InvocationExpressionSyntax call:
                    string name = call.Expression switch
                    {
                        MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
                        IdentifierNameSyntax i => i.Identifier.Text,
                        _ => "",
                    };
                    if (LogMethods.Contains(name)) return true;
                    break;
                // Fields are members too, so this case has to stand before the general member
                // case, which would answer false for constants.
                case FieldDeclarationSyntax field:
                    return field.Modifiers.Any(SyntaxKind.ConstKeyword);
                case MemberDeclarationSyntax:
                    return false;
            }
        }
        return false;
    }
}
