/*
 * Checks which braces around a one-line body the analyzer reports. Each case pastes a few
 * statements into method M of a fixed class, compiles that class in memory with the analyzer
 * attached, and compares the number of its diagnostics with the number expected. The pasted code
 * is compiled but never run.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Sundra.Generators;

namespace Sundra.Tests;

public sealed class OneLineBodyAnalyzerTests
{
    /// <summary>
    /// The number counts blocks, not statements: an if with an else gives 2 and a three-branch
    /// chain gives 3. A lone declaration gives 0 because C# does not allow one as an unbraced body.
    /// </summary>
    [Theory]
    [InlineData("if (a) { X(); }", 1)]
    [InlineData("if (a) X();", 0)]
    [InlineData("if (a) { X(); } else { Y(); }", 2)]
    [InlineData("if (a) { X(); } else if (b) { Y(); } else { X(); }", 3)]
    // Braces go from every branch of a chain or from none.
    [InlineData("if (a) { X(); } else { Y(); X(); }", 0)]
    [InlineData("if (a) { X(); } else if (b) { Y(); X(); }", 0)]
    // Without its braces the body's if would take the else.
    [InlineData("if (a) { if (b) X(); } else Y();", 0)]
    [InlineData("if (a) { foreach (int i in xs) if (b) X(); } else Y();", 0)]
    [InlineData("if (a) { if (b) X(); }", 1)]
    [InlineData("if (a) { // why\n X(); }", 0)]
    [InlineData("if (a) { int k = 1; }", 0)]
    [InlineData("if (a) { X(); Y(); }", 0)]
    [InlineData("if (a) { Z(1,\n 2); }", 0)]
    [InlineData("foreach (int i in xs) { X(); }", 1)]
    [InlineData("for (int i = 0; i < 2; i++) { X(); }", 1)]
    [InlineData("while (a) { X(); }", 1)]
    [InlineData("while (a) { }", 0)]
    public async Task A_one_line_body_goes_without_braces_where_nothing_else_needs_them(string body, int expected)
    {
        // With two dollar signs only the doubled braces are a hole, so the class's own braces stay
        // literal. The members give the snippets names to bind to.
        string source = $$"""
            class C
            {
                bool a, b;
                int[] xs = [];
                void X() { }
                void Y() { }
                void Z(int p, int q) { }
                void M()
                {
                    {{body}}
                }
            }
            """;
        CSharpCompilation compilation = CSharpCompilation.Create("t", [CSharpSyntaxTree.ParseText(source)],
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        ImmutableArray<Diagnostic> found = await compilation
            .WithAnalyzers([new OneLineBodyAnalyzer()])
            .GetAnalyzerDiagnosticsAsync();

        Assert.Equal(expected, found.Count(static d => d.Id == OneLineBodyAnalyzer.Id));
    }
}
