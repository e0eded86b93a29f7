using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Sundra.Generators;

/// <summary>
/// The house style: the body of an if, else, for, foreach or while that is one statement on one line goes without
/// braces. Braces stay where they say something: a branch of an if-else chain whose other branch needs them, a body
/// with a comment, a declaration, and a body that holds an if when an else follows (it would take that else).
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class OneLineBodyAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "SUN002";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A one-line body goes without braces",
        "The body of this '{0}' is one statement on one line: leave out its braces",
        "Style",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxNodeAction(AnalyzeIf, SyntaxKind.IfStatement);
        context.RegisterSyntaxNodeAction(
            AnalyzeLoop, SyntaxKind.ForStatement, SyntaxKind.ForEachStatement, SyntaxKind.ForEachVariableStatement, SyntaxKind.WhileStatement);
    }

    private static void AnalyzeLoop(SyntaxNodeAnalysisContext context)
    {
        StatementSyntax body = context.Node switch
        {
            ForStatementSyntax f => f.Statement,
            CommonForEachStatementSyntax f => f.Statement,
            WhileStatementSyntax w => w.Statement,
            _ => null!,
        };
        // A loop inside an if that has an else: an else-less if in the body would take that else.
        if (body is BlockSyntax block && CanGo(block, IsInsideIfWithElse(context.Node)))
            Report(context, block, context.Node.GetFirstToken().Text);
    }

    private static void AnalyzeIf(SyntaxNodeAnalysisContext context)
    {
        var node = (IfStatementSyntax)context.Node;
        // The whole chain is judged at its first if: braces go from every branch or from none.
        if (node.Parent is ElseClauseSyntax)
            return;
        var bodies = new System.Collections.Generic.List<(StatementSyntax Body, string Keyword, bool ElseFollows)>();
        for (IfStatementSyntax? link = node; link is not null;)
        {
            bodies.Add((link.Statement, "if", link.Else is not null));
            ElseClauseSyntax? otherwise = link.Else;
            if (otherwise is null)
                break;
            if (otherwise.Statement is IfStatementSyntax next)
            {
                link = next;
                continue;
            }
            bodies.Add((otherwise.Statement, "else", false));
            break;
        }
        if (bodies.Count == 1 && IsInsideIfWithElse(node))
            bodies[0] = (bodies[0].Body, bodies[0].Keyword, true);
        foreach ((StatementSyntax body, _, bool elseFollows) in bodies)
            if (body is BlockSyntax block && !CanGo(block, elseFollows))
                return;
        foreach ((StatementSyntax body, string keyword, _) in bodies)
            if (body is BlockSyntax block)
                Report(context, block, keyword);
    }

    private static bool IsInsideIfWithElse(SyntaxNode node) =>
        node.Ancestors().TakeWhile(static a => a is StatementSyntax or ElseClauseSyntax)
            .OfType<IfStatementSyntax>().Any(static i => i.Else is not null);

    private static bool CanGo(BlockSyntax block, bool elseFollows)
    {
        if (block.Statements.Count != 1)
            return false;
        StatementSyntax only = block.Statements[0];
        if (only is LocalDeclarationStatementSyntax or LocalFunctionStatementSyntax or LabeledStatementSyntax or BlockSyntax)
            return false;
        if (elseFollows && only.DescendantNodesAndSelf().OfType<IfStatementSyntax>().Any())
            return false;
        if (block.DescendantTrivia().Any(static t => t.IsKind(SyntaxKind.SingleLineCommentTrivia)
                || t.IsKind(SyntaxKind.MultiLineCommentTrivia) || t.IsKind(SyntaxKind.SingleLineDocumentationCommentTrivia)
                || t.IsDirective))
            return false;
        FileLinePositionSpan span = only.GetLocation().GetLineSpan();
        return span.StartLinePosition.Line == span.EndLinePosition.Line;
    }

    private static void Report(SyntaxNodeAnalysisContext context, BlockSyntax block, string keyword) =>
        context.ReportDiagnostic(Diagnostic.Create(Rule, block.OpenBraceToken.GetLocation(), keyword));
}
