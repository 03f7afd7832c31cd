using System.Buffers;
using System.Text;
using System.Text.Json;

namespace RushLanes.Engine;

/// <summary>The analytics service as the game sees it: named events with at most one parameter.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, int value);
    void LogEvent(string name, string parameterName, string value);
}

/// <summary>One logged event. At most one of the two values is set, and only with a parameter name.</summary>
public readonly record struct AnalyticsEvent(DateTime Time, string Name, string? Parameter, int? IntValue, string? StringValue)
{
    /// <summary>The event as one line of JSON: time, name and, if any, the parameter and its value.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer)) Write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the event as one JSON object; the time is formatted on the stack, so nothing is allocated.</summary>
    public void Write(Utf8JsonWriter w)
    {
        Span<char> time = stackalloc char[32];
        Time.ToUniversalTime().TryFormat(time, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString("time", time[..n]);
        w.WriteString("name", Name);
        if (Parameter != null)
        {
            w.WriteString("parameter", Parameter);
            if (IntValue is int i) w.WriteNumber("value", i);
            else w.WriteString("value", StringValue);
        }
        w.WriteEndObject();
    }
}

/// <summary>
/// Our own analytics service: appends one JSON line per event to "analytics.jsonl" in the data folder,
/// or only keeps the events in memory when there is no folder. A write that fails is logged once;
/// the events are still kept and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const int KeptEvents = 1024;

    // Sized for every event it keeps, so that logging one never grows it.
    readonly List<AnalyticsEvent> kept = new(KeptEvents);
    bool failureLogged;
    // The file stays open from the first event on, and each line is put together in a buffer kept for the
    // next: an event in a run allocates nothing.
    Microsoft.Win32.SafeHandles.SafeFileHandle? file;
    long fileLength;
    readonly ArrayBufferWriter<byte> line = new(256);
    Utf8JsonWriter? json;

    /// <summary>The file written to, or null for memory only.</summary>
    public string? FilePath { get; }

    public JsonLinesAnalytics(string? dataFolder) => FilePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);

    /// <summary>The last events logged, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => kept;

    public void LogEvent(string name) => Add(new AnalyticsEvent(DateTime.UtcNow, name, null, null, null));
    public void LogEvent(string name, string parameterName, int value) => Add(new AnalyticsEvent(DateTime.UtcNow, name, parameterName, value, null));
    public void LogEvent(string name, string parameterName, string value) => Add(new AnalyticsEvent(DateTime.UtcNow, name, parameterName, null, value));

    void Add(AnalyticsEvent e)
    {
        if (kept.Count == KeptEvents) kept.RemoveAt(0);
        kept.Add(e);
        if (FilePath == null) return;
        try
        {
            line.ResetWrittenCount();
            if (json == null) json = new Utf8JsonWriter(line);
            else json.Reset(line);
            e.Write(json);
            json.Flush();
            line.GetSpan(1)[0] = (byte)'\n';
            line.Advance(1);
            if (file == null)
            {
                file = File.OpenHandle(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                fileLength = RandomAccess.GetLength(file);
            }
            RandomAccess.Write(file, line.WrittenSpan, fileLength);
            fileLength += line.WrittenCount;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // The next event opens the file again.
            file?.Dispose();
            file = null;
            if (failureLogged) return;
            failureLogged = true;
            Log.Error("Analytics events cannot be written to " + FilePath + ": " + ex.Message);
        }
    }

    /// <summary>Closes the file; a later event opens it again.</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

/// <summary>The analytics service in use: the host installs one; a bare world keeps events in memory.</summary>
public static class AnalyticsSystem
{
    static IAnalyticsSdk? sdk;

    static AnalyticsSystem() => FreshLaunch.Register(static () => sdk = null);

    public static IAnalyticsSdk Sdk
    {
        get => sdk ??= new JsonLinesAnalytics(null);
        set => sdk = value;
    }
}
