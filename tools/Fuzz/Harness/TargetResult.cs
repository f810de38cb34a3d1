namespace Vexa.Fuzz;

/// <summary>What one run of one target found: cases by mutation and outcome, findings, the largest allocation.</summary>
public sealed class TargetResult
{
    public string Target { get; set; } = "";
    public int Seed { get; set; }
    public long Cases { get; set; }
    public double Seconds { get; set; }
    /// <summary>mutation → outcome reason → cases.</summary>
    public SortedDictionary<string, SortedDictionary<string, long>> Outcomes { get; set; } = new(StringComparer.Ordinal);
    /// <summary>mutation → cases whose data around them did not stay as it was.</summary>
    public SortedDictionary<string, long> NotIntact { get; set; } = new(StringComparer.Ordinal);
    public List<Finding> Findings { get; set; } = new();
    /// <summary>The largest share of its allocation bound one case used (1 is the bound).</summary>
    public double WorstAllocation { get; set; }
    public double SlowestCaseSeconds { get; set; }
    public string Finished { get; set; } = "";

    public void Count(string mutation, Outcome o)
    {
        if (!Outcomes.TryGetValue(mutation, out var byReason)) Outcomes[mutation] = byReason = new(StringComparer.Ordinal);
        byReason[o.Reason] = byReason.GetValueOrDefault(o.Reason) + 1;
        if (!o.Intact) NotIntact[mutation] = NotIntact.GetValueOrDefault(mutation) + 1;
    }
}

/// <summary>A case that crashed the process, hung, allocated out of proportion, threw, or broke a property.</summary>
public sealed record Finding(string Kind, long Case, string Mutation, string Detail, string? Saved = null);
