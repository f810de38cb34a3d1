namespace Vexa.Fuzz;

/// <summary>
/// One kind of input the hub reads from content, the network or the native layer. A target makes
/// well-formed inputs, feeds any input to the real reader and says what came of it; the harness
/// mutates the inputs and watches for crashes, hangs and allocations out of proportion to the input.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }
    /// <summary>What the reader is, for the report.</summary>
    public abstract string What { get; }

    /// <summary>Once per process, before the first case (a host, decoders, seed files).</summary>
    public virtual void Setup() { }

    /// <summary>A well-formed input.</summary>
    public abstract byte[] Generate(FuzzRandom r);

    /// <summary>
    /// Feeds the input to the reader. Returns the outcome; an exception escaping here is a finding
    /// (the reader must answer every input with a result or its documented error).
    /// </summary>
    public abstract Outcome Run(byte[] input, Mutation mutation);

    /// <summary>The mutations this target draws from, with their weights; the generic byte mutations by default.</summary>
    public virtual IReadOnlyList<Mutation> Mutations => Mutator.Generic;

    /// <summary>Bytes one case may allocate before it counts as out of proportion: a multiple of the input, plus room for the reader's own start.</summary>
    public virtual long AllocationBound(int inputLength) => 64L * inputLength + (16L << 20);
}

/// <summary>
/// What a reader made of one input: accepted, or refused with a short reason (the fault matrix
/// counts them), and whether the data around it stayed as it was.
/// </summary>
public readonly record struct Outcome(bool Accepted, string Reason, bool Intact = true)
{
    public static Outcome Accept(string reason = "accepted") => new(true, reason);
    public static Outcome Refuse(string reason) => new(false, reason);
    /// <summary>A property of the reader did not hold: a finding, like a crash.</summary>
    public static Outcome Broken(string why) => new(false, "BROKEN: " + why, false);
    public bool IsBroken => Reason.StartsWith("BROKEN: ", StringComparison.Ordinal);
}
