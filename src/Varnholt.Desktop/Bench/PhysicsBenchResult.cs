using System.Globalization;

namespace Varnholt.Desktop.Bench;

/// <summary>Measured cost of the physics step: per frame, the sphere queries plus the world step with its contact pass.</summary>
/// <param name="MedianMicroseconds">Median wall time of one frame's queries and step, moves done before all queries.</param>
/// <param name="InterleavedMedianMicroseconds">The same with triggers moving between the queries, so each query re-reads placements first.</param>
/// <param name="BytesPerStep">Managed bytes allocated per frame (moves, queries and step) on the benchmark thread.</param>
public sealed record PhysicsBenchResult(
    double MedianMicroseconds,
    double P95Microseconds,
    double InterleavedMedianMicroseconds,
    double BytesPerStep,
    int Colliders,
    int MovingTriggers,
    int QueriesPerStep,
    double HitsPerQuery,
    double ContactsPerStep,
    int MeasuredSteps)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"physics step: {Colliders} colliders, {MovingTriggers} moving triggers, {QueriesPerStep} sphere queries a step: " +
        $"median {MedianMicroseconds:F0} µs (p95 {P95Microseconds:F0} µs; moves between queries {InterleavedMedianMicroseconds:F0} µs), " +
        $"{BytesPerStep:F0} bytes a step, {HitsPerQuery:F1} hits a query, {ContactsPerStep:F1} contacts a step, {MeasuredSteps} steps");
}
