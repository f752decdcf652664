/*
 * Keeps a smoke trail as two parallel arrays, positions and drift velocities, where index 0 is the
 * emitter end and higher indexes are older points. Start must run first, because it checks the
 * settings, sizes both arrays and stacks the first points on the emitter. Update then ages the
 * trail by shifting entries one slot up at intervals, and on each frame moves the points by their
 * own drift and passes them to the renderer.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// A rising smoke trail (exhausts, chimneys) drawn by the object's <see cref="LineRenderer"/> through
/// <see cref="numberOfPoints"/> points: every <see cref="updateSpeed"/> seconds a new point leaves the
/// emitter and the older ones drift up and sideways. Allocation-free after its first frame.
/// </summary>
public sealed class LineRenderSmoke : MonoBehaviour
{
    public LineRenderer? line;
    public Transform? tr;
    public Vector3[] positions = [];
    public Vector3[] directions = [];
    public int i;
    public float timeSinceUpdate;
    public Material? lineMaterial;
    public float lineSegment;
    public int currentNumberOfPoints = 2;
    public bool allPointsAdded;
    public int numberOfPoints = 10;
    public float updateSpeed = 0.25f;
    public float riseSpeed = 0.25f;
    public float spread = 0.2f;
    public Vector3 tempVec;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        tr = transform;
        if (line is null) { Log.Warn($"LineRenderSmoke on {name}: no LineRenderer"); enabled = false; return; }
        if (numberOfPoints < 2) { Log.Warn($"LineRenderSmoke on {name}: numberOfPoints {numberOfPoints} raised to 2"); numberOfPoints = 2; }
        // The negated comparison also catches NaN, which a plain "<= 0" test would let through.
        if (!(updateSpeed > 0f)) { Log.Warn($"LineRenderSmoke on {name}: updateSpeed must be positive; 0.25 used"); updateSpeed = 0.25f; }
        lineMaterial = line.sharedMaterial;
        lineSegment = 1f / numberOfPoints;
        positions = new Vector3[numberOfPoints];
        directions = new Vector3[numberOfPoints];
        currentNumberOfPoints = Math.Min(currentNumberOfPoints, numberOfPoints);
        line.positionCount = currentNumberOfPoints;
        var p = tr.position;
        for (i = 0; i < currentNumberOfPoints; i++)
        {
            directions[i] = NewDrift();
            positions[i] = p;
            line.SetPosition(i, p);
        }
    }

    /// <summary>A drift: a random direction with x, z in [-1, 1] and y in [0, 1], scaled by <see cref="spread"/>, plus the rise.</summary>
    private Vector3 NewDrift()
    {
        var rng = Random.Cosmetic;
        tempVec = new Vector3(rng.Range(-1f, 1f), rng.Range(0f, 1f), rng.Range(-1f, 1f));
        // A near-zero vector has no usable direction to normalize, so straight up stands in for
        // it.
        tempVec = tempVec.LengthSquared() > 1e-8f ? Vector3.Normalize(tempVec) : Vector3.UnitY;
        tempVec *= spread;
        // Added after scaling, so spread does not weaken the rise: with the defaults Y lies
        // between 0.25 and 0.45 units per second.
        tempVec.Y += riseSpeed;
        return tempVec;
    }

    protected override void Update()
    {
        if (line is null || tr is null) return;
        float dt = Time.deltaTime;
        timeSinceUpdate += dt;
        if (timeSinceUpdate > updateSpeed)
        {
            // Subtracting keeps the remainder; a 0.6 s frame at 0.25 leaves 0.35, so the next
            // frame shifts again.
            timeSinceUpdate -= updateSpeed;
            if (!allPointsAdded)
            {
                currentNumberOfPoints++;
                line.positionCount = currentNumberOfPoints;
                if (currentNumberOfPoints >= numberOfPoints) allPointsAdded = true;
            }
            // Runs from the tail down so each entry is copied before it is overwritten; upwards,
            // slot 0 would spread through the whole trail.
            for (i = currentNumberOfPoints - 1; i > 0; i--)
            {
                positions[i] = positions[i - 1];
                directions[i] = directions[i - 1];
            }
            // Takes effect only after the next shift moves it to slot 1, since point 0 does not
            // drift.
            directions[0] = NewDrift();
        }
        for (i = 1; i < currentNumberOfPoints; i++)
        {
            positions[i] += directions[i] * dt;
            line.SetPosition(i, positions[i]);
        }
        positions[0] = tr.position;
        line.SetPosition(0, positions[0]);
    }
}
