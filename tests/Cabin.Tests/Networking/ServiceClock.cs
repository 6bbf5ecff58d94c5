using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>
/// The maker's service's clock and log, held by the test: lockouts and session limits run on it
/// without waiting, and what the service logged can be read back.
/// </summary>
internal sealed class ServiceClock : TimeProvider, ILoggerProvider
{
    private readonly object gate = new();
    private DateTimeOffset now = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    public ConcurrentQueue<(LogLevel Level, string Message)> Log { get; } = new();

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
        {
            return now;
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (gate)
        {
            now += by;
        }
    }

    /// <summary>For the service's start: this clock and this log.</summary>
    public void Install(WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<TimeProvider>(this);
        builder.Logging.AddProvider(this);
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(ServiceClock clock) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            clock.Log.Enqueue((logLevel, formatter(state, exception)));
    }
}
