/*
 * Turns the one catalogue.csv among a compilation's additional files into C# sources while the
 * project builds. Initialize sets up an incremental pipeline that reduces each matching file to
 * its path and text; Generate then insists on a single readable file, has CatalogueParser build a
 * model from it and adds what CatalogueEmitter makes of that model. A failure at any of these
 * checks is reported as an error diagnostic and returns before a source is added.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Meridian.Generators;

/// <summary>
/// Generates the progress members (the constants, counters and write-throughs of <c>ProgressManager</c>, the
/// increments of <c>AddCoins</c>, the flags and per-country methods of <c>CountryPrefs</c>), the region members
/// (the decks, mode flags and selectors of <c>RandomCountry</c>, the panels of <c>CheckMode</c>, the region flags of
/// <c>CountryDisplay</c>) and the region and country tables from the one AdditionalFile named catalogue.csv.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class CatalogueGenerator : IIncrementalGenerator
{
    public const string FileName = "catalogue.csv";

    internal static readonly DiagnosticDescriptor Malformed = new(
        "MER001", "Malformed progress catalogue", "{0}", "Meridian.Catalogue", DiagnosticSeverity.Error, isEnabledByDefault: true);

    internal static readonly DiagnosticDescriptor Missing = new(
        "MER002", "No progress catalogue", "{0}", "Meridian.Catalogue", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Matches the file name alone, without regard to case or folder. Collect hands them over
        // as one array, so Generate also runs when nothing matched and can report a missing or
        // doubled catalogue.
        var files = context.AdditionalTextsProvider
            .Where(static f => string.Equals(Path.GetFileName(f.Path), FileName, StringComparison.OrdinalIgnoreCase))
            .Select(static (f, ct) => new CatalogueFile(f.Path, f.GetText(ct)?.ToString()))
            .Collect();
        context.RegisterSourceOutput(files, static (spc, all) => Generate(spc, all));
    }

    private static void Generate(SourceProductionContext spc, ImmutableArray<CatalogueFile> all)
    {
        if (all.Length != 1)
        {
            spc.ReportDiagnostic(Diagnostic.Create(Missing, Location.None,
                all.Length == 0
                    ? $"No AdditionalFile named {FileName}: the progress members cannot be generated"
                    : $"{all.Length} AdditionalFiles are named {FileName} ({string.Join(", ", all.Select(f => f.Path))}); there must be one"));
            return;
        }
        var file = all[0];
        if (file.Text == null)
        {
            spc.ReportDiagnostic(Diagnostic.Create(Missing, Location.None, $"{file.Path} could not be read"));
            return;
        }

        var errors = new List<CatalogueError>();
        var model = CatalogueParser.Parse(file.Text, errors);
        if (model == null)
        {
            var lines = SourceText.From(file.Text).Lines;
            foreach (var e in errors)
            {
                var location = e.Line > 0 && e.Line <= lines.Count
                    ? Location.Create(file.Path, lines[e.Line - 1].Span, new LinePositionSpan(new LinePosition(e.Line - 1, 0), new LinePosition(e.Line - 1, lines[e.Line - 1].Span.Length)))
                    : Location.Create(file.Path, default, default);
                string where = e.Line > 0 ? $"{file.Path}, line {e.Line}" : file.Path;
                spc.ReportDiagnostic(Diagnostic.Create(Malformed, location, $"{where}: {e.Message}"));
            }
            return;
        }

        foreach (var source in CatalogueEmitter.Emit(model))
            spc.AddSource(source.Key, source.Value);
    }

    /// <summary>
    /// Compared by value, so the pipeline can tell that path and text are unchanged and need not
    /// generate again.
    /// </summary>
    private readonly record struct CatalogueFile(string Path, string? Text);
}
