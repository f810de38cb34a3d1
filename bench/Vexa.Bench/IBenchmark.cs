namespace Vexa.Bench;

/// One benchmark area, run by `./vexa bench <Name>`. Each area measures a baseline
/// in the same run and reports its figures as ratios against it.
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(BenchReport report);
}
