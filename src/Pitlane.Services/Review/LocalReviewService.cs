using System.Buffers;
using System.Text.Json;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.Review;

/// <summary>One line of <c>review.jsonl</c>, also kept in memory: "request", "launch" or "choice".</summary>
public readonly record struct ReviewRecord(string Kind, int Request, string Detail);

/// <summary>
/// The desktop's stand-in for the store's review flow. A request answers after <see cref="ReviewSettings.DelaySeconds"/>
/// real seconds, on the main thread, with <see cref="ReviewSettings.ErrorCode"/>; a launch shows the
/// <see cref="ReviewPrompt"/> on the overlay layer, never two at once. Each request, launch and answer goes as one
/// JSON line to <c>review.jsonl</c> in the data directory; the game is never told the answer.
/// </summary>
public sealed class LocalReviewService : IReviewService, IDisposable
{
    public const string RecordFileName = "review.jsonl";

    private static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(500);

    private readonly ServiceDispatcher dispatcher;
    private readonly Runtime runtime;
    private readonly ReviewSettings settings;
    private readonly BufferedLineWriter recordFile;
    private readonly List<ReviewRecord> records = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter json;
    private int requests;

    public LocalReviewService(ServiceDispatcher dispatcher, Runtime runtime, string dataDirectory, ReviewSettings? settings = null)
    {
        this.dispatcher = dispatcher;
        this.runtime = runtime;
        this.settings = settings ?? new ReviewSettings();
        recordFile = new BufferedLineWriter(Path.Combine(dataDirectory, RecordFileName), FlushInterval, "review prompt records");
        json = new Utf8JsonWriter(line);
    }

    public string RecordPath => recordFile.FilePath;

    /// <summary>Everything recorded in this process, in order.</summary>
    public IReadOnlyList<ReviewRecord> Records => records;

    /// <summary>The prompt on screen, or null.</summary>
    public ReviewPrompt? Prompt { get; private set; }

    public IReviewClient CreateClient() => new Client(this);

    /// <summary>Writes the records made so far to the file and waits for it (tests, exit).</summary>
    public void Flush() => recordFile.Flush();

    public void Dispose() => recordFile.Dispose();

    private ServiceOperation<ReviewFlowResult> Request()
    {
        int request = ++requests;
        var code = (ReviewErrorCode)settings.ErrorCode;
        Record("request", request, "errorCode", (int)code, null);
        var op = new ServiceOperation<ReviewFlowResult>(dispatcher);
        ReviewInfo? info = code == ReviewErrorCode.NoError ? new ReviewInfo(request) : null;
        dispatcher.Post(() => op.Succeed(new ReviewFlowResult(code, info)), settings.DelaySeconds);
        return op;
    }

    private ServiceOperation<bool> Launch(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ServiceOperation<bool>(dispatcher);
        if (Prompt != null)
        {
            Record("launch", info.Request, "shown", false, null);
            dispatcher.Post(() => op.Succeed(true));
            return op;
        }

        Record("launch", info.Request, "shown", true, null);
        Log.Info($"review: the rating prompt is shown (request {info.Request})");
        ReviewPrompt prompt = ReviewPrompt.Open(runtime);
        Prompt = prompt;
        prompt.Answered += (choice, stars) => Record("choice", info.Request, "choice", choice, stars > 0 ? stars : null);
        prompt.Screen.Closed += _ =>
        {
            if (Prompt == prompt) Prompt = null;
            dispatcher.Post(() => op.Succeed(true));
        };
        return op;
    }

    private void Record(string kind, int request, string name, object value, int? stars)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("event", kind);
        json.WriteNumber("request", request);
        switch (value)
        {
            case int n: json.WriteNumber(name, n); break;
            case bool b: json.WriteBoolean(name, b); break;
            default: json.WriteString(name, (string)value); break;
        }

        if (stars is int s) json.WriteNumber("stars", s);
        json.WriteString("time", DateTime.UtcNow);
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
        recordFile.AppendLine(line.WrittenSpan);

        string detail = value switch
        {
            bool shown => shown ? "shown" : "not shown: a prompt is already open",
            int n => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {n}"),
            _ => stars is int st ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value} {st}") : (string)value,
        };
        records.Add(new ReviewRecord(kind, request, detail));
    }

    private sealed class Client : IReviewClient
    {
        private readonly LocalReviewService service;

        public Client(LocalReviewService service) => this.service = service;

        public ServiceOperation<ReviewFlowResult> RequestReviewFlow() => service.Request();

        public ServiceOperation<bool> LaunchReviewFlow(ReviewInfo info) => service.Launch(info);
    }
}
