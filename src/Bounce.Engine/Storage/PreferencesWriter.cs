using System.Diagnostics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Storage;

/// <summary>Writes the store's file off the caller's thread, one save at a time, in order; a save handed over while one is on its way replaces any still waiting.</summary>
/// <remarks>
/// Only the newest waiting save matters: each is the whole store. Nothing idles between saves: a pool thread
/// drains what is waiting and leaves.
/// </remarks>
internal sealed class PreferencesWriter
{
    private readonly string _path;
    private readonly Log _log;
    private readonly object _gate = new();
    private byte[]? _waiting;
    private bool _running;
    private bool _failing;
    private long _lastFailure;

    public PreferencesWriter(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>True after a write failed, until one succeeds: the store hands its contents over again later.</summary>
    public bool Failed { get { lock (_gate) return _failing && _waiting is null && !_running; } }

    /// <summary>When the last write failed (a <see cref="Stopwatch"/> timestamp).</summary>
    public long LastFailure { get { lock (_gate) return _lastFailure; } }

    public void Submit(byte[] bytes)
    {
        lock (_gate)
        {
            _waiting = bytes;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Returns once nothing waits and nothing is being written.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
        }
    }

    private void Drain()
    {
        while (true)
        {
            byte[]? bytes;
            lock (_gate)
            {
                bytes = _waiting;
                _waiting = null;
                if (bytes is null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            Write(bytes);
        }
    }

    private void Write(byte[] bytes)
    {
        try
        {
            AtomicFile.Write(_path, bytes);
            bool recovered;
            lock (_gate) { recovered = _failing; _failing = false; }
            if (recovered) _log.Info($"Preferences saved again to {_path}.");
        }
        catch (Exception e)
        {
            // Whatever it was, the writer must go on: a thrown pool thread would end the game.
            bool first;
            lock (_gate)
            {
                first = !_failing;
                _failing = true;
                _lastFailure = Stopwatch.GetTimestamp();
            }
            // One report per run of failures: a full disk would otherwise log every frame.
            if (first && e is IOException or UnauthorizedAccessException) _log.Error($"Preferences could not be saved to {_path}: {e.Message}");
            else if (first) _log.Exception(e, "preferences save");
        }
    }
}
