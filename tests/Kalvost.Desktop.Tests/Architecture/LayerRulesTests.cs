using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Kalvost.Desktop.Tests.Architecture;

/// <summary>
/// The layer rules, read from the built assemblies: an assembly may neither reference a forbidden
/// project nor use a type from one of its namespaces. A project added later adds its row.
/// </summary>
public class LayerRulesTests
{
    // one row per project: the projects it must not reach (space-separated)
    [Theory]
    [InlineData("Kalvost.Engine", "Kalvost.Toolkit Kalvost.Game Kalvost.Net Kalvost.Networking Kalvost.Server Kalvost.Desktop Kalvost.ContentHost")]
    [InlineData("Kalvost.Toolkit", "Kalvost.Game Kalvost.Net Kalvost.Networking Kalvost.Server Kalvost.Desktop Kalvost.ContentHost")]
    [InlineData("Kalvost.Net", "Kalvost.Game Kalvost.Engine Kalvost.Toolkit Kalvost.Networking Kalvost.Server Kalvost.Desktop Kalvost.ContentHost")]
    // network views on engine objects: the engine and the client, nothing of the game
    [InlineData("Kalvost.Networking", "Kalvost.Game Kalvost.Toolkit Kalvost.Server Kalvost.Desktop Kalvost.ContentHost")]
    [InlineData("Kalvost.Server", "Kalvost.Game Kalvost.Engine Kalvost.Toolkit Kalvost.Desktop Kalvost.ContentHost")]
    // the content host serves files: it knows no engine, no game and no bundle format
    [InlineData("Kalvost.ContentHost", "Kalvost.Engine Kalvost.Toolkit Kalvost.Game Kalvost.Net Kalvost.Server Kalvost.Desktop")]
    // the game reaches the content host only through the platform record
    [InlineData("Kalvost.Game", "Kalvost.Desktop Kalvost.ContentHost Microsoft.AspNetCore")]
    // the desktop configures the game through its platform record, never through the layers below it
    [InlineData("Kalvost.Desktop", "Kalvost.Toolkit Kalvost.Net Kalvost.Networking")]
    public void A_project_reaches_no_layer_it_must_not_know(string assembly, string forbidden)
    {
        var found = Violations(assembly, forbidden.Split(' '));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_check_finds_a_reference_and_names_the_assembly_and_the_namespace()
    {
        // the game builds on the toolkit, so forbidding that arrow must be caught both ways
        var found = Violations("Kalvost.Game", ["Kalvost.Toolkit"]);
        Assert.Contains(found, v => v.StartsWith("Kalvost.Game references assembly Kalvost.Toolkit", StringComparison.Ordinal));
        Assert.Contains(found, v => v.StartsWith("Kalvost.Game uses Kalvost.Toolkit.", StringComparison.Ordinal));
        // a namespace that merely starts with the same letters is another project
        Assert.Empty(Violations("Kalvost.Server", ["Kalvost.Ne"]));
    }

    /// <summary>One line per forbidden assembly reference and per forbidden namespace used.</summary>
    internal static List<string> Violations(string assembly, IReadOnlyList<string> forbidden)
    {
        string path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{assembly}.dll is not next to the tests ({path}).");
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var lines = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var h in md.AssemblyReferences)
        {
            string name = md.GetString(md.GetAssemblyReference(h).Name);
            if (Matches(name, forbidden) is { } rule) lines.Add($"{assembly} references assembly {name} (rule: {assembly} must not reach {rule})");
        }
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            var ns = md.GetString(t.Namespace);
            if (ns.Length == 0 && t.ResolutionScope.Kind == HandleKind.TypeReference) continue; // nested: the outer type is listed too
            if (Matches(ns, forbidden) is { } rule) lines.Add($"{assembly} uses {ns}.{md.GetString(t.Name)} (rule: {assembly} must not reach {rule})");
        }
        return lines.ToList();
    }

    // the forbidden project a name belongs to: the name itself or one of its sub-namespaces
    private static string? Matches(string name, IReadOnlyList<string> forbidden)
    {
        foreach (var f in forbidden)
            if (name == f || name.StartsWith(f + ".", StringComparison.Ordinal)) return f;
        return null;
    }
}
