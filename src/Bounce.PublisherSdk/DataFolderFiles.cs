using System.Text;
using System.Text.Json;
using Bounce.Engine.Core;

namespace Bounce.PublisherSdk;

/// <summary>The stand-in's files in the user's data folder: the analytics journal and the remembered age group.</summary>
/// <remarks>Written from the main thread and the Java UI thread alike, so every write takes one lock.</remarks>
internal sealed class DataFolderFiles
{
    private readonly object _gate = new();
    private readonly Log _log;
    private readonly string _analyticsPath;
    private readonly string _agePath;

    public DataFolderFiles(PlatformInfo platform, StandInOptions options, Log log)
    {
        _log = log;
        _analyticsPath = Path.Combine(platform.DataPath, options.AnalyticsFileName);
        _agePath = Path.Combine(platform.DataPath, options.AgeChoiceFileName);
    }

    public string AnalyticsPath => _analyticsPath;

    /// <summary>Appends {"time":..., "call":..., "args":[...]} as one line.</summary>
    public void AppendAnalytics(string call, object?[] args)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            w.WriteString("call", call);
            w.WriteStartArray("args");
            foreach (var a in args) WriteValue(w, a);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_analyticsPath)!);
                File.AppendAllText(_analyticsPath, line, new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Publisher stand-in: analytics line not written to {_analyticsPath} ({e.Message}).");
            }
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? a)
    {
        switch (a)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case string s: w.WriteStringValue(s); break;
            default: w.WriteStringValue(a.ToString()); break;
        }
    }

    /// <summary>The remembered age group, or null when none was chosen (or the file is unreadable).</summary>
    public string? ReadAgeChoice()
    {
        lock (_gate)
        {
            try
            {
                if (!File.Exists(_agePath)) return null;
                string text = File.ReadAllText(_agePath).Trim();
                return AgeGroups.IsKnown(text) ? text : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Publisher stand-in: {_agePath} could not be read ({e.Message}); the age will be asked again.");
                return null;
            }
        }
    }

    /// <summary>Stores the age group durably (temporary file, flushed, renamed, folder flushed).</summary>
    public void WriteAgeChoice(string group)
    {
        lock (_gate)
        {
            try
            {
                Bounce.Engine.Storage.AtomicFile.Write(_agePath, System.Text.Encoding.UTF8.GetBytes(group));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Publisher stand-in: the age choice could not be stored in {_agePath} ({e.Message}).");
            }
        }
    }
}

/// <summary>The age groups the age dialog offers, as stored and as reported in the consent result.</summary>
public static class AgeGroups
{
    public const string Child = "under_13";
    public const string Teen = "13_to_17";
    public const string Adult = "18_or_over";

    public static bool IsKnown(string s) => s is Child or Teen or Adult;
}
