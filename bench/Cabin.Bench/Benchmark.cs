namespace Norvale.Bench;

/// <summary>One named benchmark; <see cref="Run"/> gets the arguments after the name and returns the exit code.</summary>
internal sealed record Benchmark(string Name, string Description, Func<string[], int> Run);
