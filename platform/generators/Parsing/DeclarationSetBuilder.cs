/*
 * Joins the separate parse results into one DeclarationSet. Models collects the diagnostics of
 * each result and passes on the usable models, which are then sorted with ordinal comparison so
 * that output does not depend on culture. The cross-declaration checks run on the sorted lists and
 * add to the same diagnostics list. A failed check does not stop the build: a set is returned in
 * any case, with conflicts settled by taking the first entry.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Parsing;

/// <summary>Merges the parsed declarations of one assembly and checks the rules that span several of them.</summary>
internal static class DeclarationSetBuilder
{
    public static DeclarationSet Build(
        ImmutableArray<ParseResult<FrameModel>> frames,
        ImmutableArray<ParseResult<StructModel>> components,
        ImmutableArray<ParseResult<StructModel>> records,
        ImmutableArray<ParseResult<EventModel>> events,
        ImmutableArray<ParseResult<SignalModel>> signals,
        ImmutableArray<ParseResult<AssetRefModel>> assetRefs,
        ImmutableArray<ParseResult<BitSetModel>> bitSets)
    {
        var diagnostics = new List<DiagnosticInfo>();
        // Models runs lazily and adds diagnostics only while it is enumerated, so the ToList calls
        // are needed before the diagnostics list is read.
        var frameModels = Models(frames, diagnostics).OrderBy(f => f.FullName, System.StringComparer.Ordinal).ToList();
        var structs = Models(components, diagnostics).Concat(Models(records, diagnostics))
            .OrderBy(s => s.Name, System.StringComparer.Ordinal).ThenBy(s => s.FullName, System.StringComparer.Ordinal).ToList();
        var eventModels = Models(events, diagnostics).OrderBy(e => e.Id).ThenBy(e => e.FullName, System.StringComparer.Ordinal).ToList();
        var signalModels = Models(signals, diagnostics).OrderBy(s => s.FullName, System.StringComparer.Ordinal).ToList();
        var assetRefModels = Models(assetRefs, diagnostics).OrderBy(a => a.Name, System.StringComparer.Ordinal).ToList();
        var bitSetModels = Models(bitSets, diagnostics).OrderBy(b => b.FullName, System.StringComparer.Ordinal).ToList();

        // With several frames the ordinally first full name is used, and one diagnostic names the
        // first two.
        if (frameModels.Count > 1)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.SeveralFrames, frameModels[1].Location, frameModels[0].FullName, frameModels[1].FullName));
        }
        var frame = frameModels.FirstOrDefault();
        // A frame is demanded only if there are events or signals. The first event, or else the
        // first signal, supplies the name and position for the message.
        if (frame is null && (eventModels.Count > 0 || signalModels.Count > 0))
        {
            var (name, location) = eventModels.Count > 0
                ? (eventModels[0].Name, eventModels[0].Location)
                : (signalModels[0].InterfaceName, signalModels[0].Location);
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MissingFrame, location, name));
        }

        // Sorting by id puts duplicates next to each other, so comparing neighbours is enough.
        // Three events with one id give two diagnostics.
        for (var i = 1; i < eventModels.Count; i++)
        {
            if (eventModels[i].Id == eventModels[i - 1].Id)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.DuplicateEventId, eventModels[i].Location,
                    eventModels[i - 1].Name, eventModels[i].Name, eventModels[i].Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        // Framework ids must run 1, 2, 3 and so on without gaps or repeats. Ids 1, 2, 4 fail at i
        // = 2, where 3 is expected; the loop stops there because later ids would usually be off
        // too.
        var framework = structs.Where(s => s.IsFramework).OrderBy(s => s.FrameworkId).ToList();
        for (var i = 0; i < framework.Count; i++)
        {
            if (framework[i].FrameworkId != i + 1)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.FrameworkIdOutOfOrder, framework[i].Location, framework[i].Name,
                    framework[i].FrameworkId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    framework.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                break;
            }
        }

        // Keeps one event per id, the one with the ordinally smallest full name; GroupBy preserves
        // the id order.
        var distinctEvents = eventModels.GroupBy(e => e.Id).Select(g => g.First()).ToList();

        return new DeclarationSet(
            frame,
            new EquatableArray<StructModel>(structs),
            new EquatableArray<EventModel>(distinctEvents),
            new EquatableArray<SignalModel>(signalModels),
            new EquatableArray<AssetRefModel>(assetRefModels),
            new EquatableArray<BitSetModel>(bitSetModels),
            new EquatableArray<DiagnosticInfo>(diagnostics));
    }

    private static IEnumerable<T> Models<T>(ImmutableArray<ParseResult<T>> results, List<DiagnosticInfo> diagnostics) where T : class
    {
        foreach (var result in results)
        {
            diagnostics.AddRange(result.Diagnostics);
            if (result.Model is not null)
            {
                yield return result.Model;
            }
        }
    }
}
