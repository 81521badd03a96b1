namespace Bounce.Engine.Physics2D;

/// <summary>
/// What one thread carries through a physics step: the scratch its queries fill and — while bodies are stepped side by
/// side — what the world must hear of the bodies it moved (touched pairs past the share's room, cut-short moves,
/// objects it could not place), in the order it moved them, for the world to apply on its own thread in share order.
/// </summary>
internal sealed class StepLane
{
    public int[] Candidates = new int[64];
    public int[] TriggerCandidates = new int[32];

    // The normals of the surfaces one body met in this step, in the order it met them.
    private double[] _metNormals = new double[2 * 64];
    public int Met;

    public void AddMet(double nx, double ny)
    {
        if (2 * Met == _metNormals.Length) Array.Resize(ref _metNormals, _metNormals.Length * 2);
        _metNormals[2 * Met] = nx;
        _metNormals[2 * Met + 1] = ny;
        Met++;
    }

    /// <summary>
    /// Turns a velocity into the slide along every surface met that it would move into: a circle rattling between two
    /// faces nearer than a bounce a step apart moves along them, one driven into a corner stays put. The body keeps its
    /// own velocity: only the path of the rest of the step changes.
    /// </summary>
    public void SlideAlong(ref double ux, ref double uy)
    {
        // Taking one face's normal part out can drive the slide into a face already passed: a second round settles it,
        // and what still moves into a face then is pinned in a corner.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < Met; i++)
            {
                double nx = _metNormals[2 * i], ny = _metNormals[2 * i + 1];
                double into = ux * nx + uy * ny;
                if (into < 0) { ux -= into * nx; uy -= into * ny; }
            }
        for (int i = 0; i < Met; i++)
            if (ux * _metNormals[2 * i] + uy * _metNormals[2 * i + 1] < -1e-12) { ux = 0; uy = 0; return; }
    }

    /// <summary>Set while threads step side by side: touches and pathologies are kept, placements wait for the world.</summary>
    public bool Deferred;

    // The touches of the share being stepped go first into its room in the world's array (one a body, so the lanes
    // together hold one touch a body whoever steps which share), then, past that, into this lane's own list.
    private PendingTouch[] _room = Array.Empty<PendingTouch>();
    private int _roomNext, _roomEnd;
    private PendingTouch[] _touches = new PendingTouch[256];
    private Body2D[] _pathological = new Body2D[4];
    private Body2D[] _unplaced = new Body2D[64];
    public int TouchCount, PathologicalCount, UnplacedCount;

    /// <summary>Where the touches of the share being stepped start in the room, and how many went there so far.</summary>
    public int RoomNext => _roomNext;

    public ReadOnlySpan<PendingTouch> TouchesIn(int start, int end) => _touches.AsSpan(start, end - start);

    /// <summary>Starts a share whose touches go into room[first..end) first.</summary>
    public void BeginShare(PendingTouch[] room, int first, int end)
    {
        _room = room;
        _roomNext = first;
        _roomEnd = end;
    }
    public ReadOnlySpan<Body2D> PathologicalIn(int start, int end) => _pathological.AsSpan(start, end - start);
    public ReadOnlySpan<Body2D> UnplacedIn(int start, int end) => _unplaced.AsSpan(start, end - start);

    /// <summary>Starts a shared step. The lane's own lists keep the room they grew to, so a lane stops growing after
    /// its busiest step.</summary>
    public void Begin()
    {
        Deferred = true;
        TouchCount = 0;
        PathologicalCount = 0;
        UnplacedCount = 0;
    }

    public void End()
    {
        Deferred = false;
        _room = Array.Empty<PendingTouch>();
        Array.Clear(_pathological, 0, PathologicalCount);
        Array.Clear(_unplaced, 0, UnplacedCount);
    }

    public void AddTrigger(int self, int other) => Next() = new PendingTouch { Self = self, Other = other, Trigger = true };

    public void AddContact(int self, int other, double px, double py, double nx, double ny, double rvx, double rvy)
        => Next() = new PendingTouch
        {
            Self = self, Other = other,
            Px = (float)px, Py = (float)py, Nx = (float)nx, Ny = (float)ny, Rvx = (float)rvx, Rvy = (float)rvy,
        };

    public void AddPathology(Body2D b)
    {
        if (PathologicalCount == _pathological.Length) Array.Resize(ref _pathological, PathologicalCount * 2);
        _pathological[PathologicalCount++] = b;
    }

    /// <summary>A body moved whose object the world must place.</summary>
    public void AddUnplaced(Body2D b)
    {
        if (UnplacedCount == _unplaced.Length) Array.Resize(ref _unplaced, UnplacedCount * 2);
        _unplaced[UnplacedCount++] = b;
    }

    private ref PendingTouch Next()
    {
        if (_roomNext < _roomEnd) return ref _room[_roomNext++];
        if (TouchCount == _touches.Length) Array.Resize(ref _touches, TouchCount * 2);
        return ref _touches[TouchCount++];
    }
}

/// <summary>
/// A pair found touching, with the contact's data from the moving circle's side (none for a trigger), in the single
/// precision the tracker keeps it in: negating before or after the rounding gives the same number.
/// </summary>
internal struct PendingTouch
{
    public int Self, Other;
    public bool Trigger;
    public float Px, Py, Nx, Ny, Rvx, Rvy;
}

/// <summary>Where the touches, slid moves and unplaced bodies of one run of bodies sit: in its room of the world's array
/// and in the lane of the thread that stepped it.</summary>
internal struct LaneShare
{
    /// <summary>The share's touches: first room[its first body..RoomEnd), then the lane's TouchStart..TouchEnd.</summary>
    public int RoomEnd;
    public int TouchStart, TouchEnd, PathologicalStart, PathologicalEnd, UnplacedStart, UnplacedEnd;
    /// <summary>In a shared sync: the end of the share's moved bodies in the world's room for them, the layers of its
    /// circles and whether two of them meet.</summary>
    public int MovedEnd;
    public uint Layers;
    public bool Pairs;
}
