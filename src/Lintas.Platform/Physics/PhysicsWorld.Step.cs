/*
 * Advances the simulation by one fixed step and keeps transforms and Jitter bodies in agreement.
 * FixedStep pushes moved transforms and summed forces into the bodies, steps the world, pulls the
 * new poses back and then raises callbacks. A transform's Version compared with the stored
 * lastVersion tells whether other code has moved it, so code here that writes a transform must
 * record the version afterwards. LateFrame and EndFrame wrap drawing: one puts interpolated poses
 * on the transforms, the other restores the physics poses. Jitter positions are centres of mass,
 * while transforms hold object origins, and comLocal converts between them.
 */
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One physics step: join pending objects, push moved transforms, apply forces, step, pull poses, raise callbacks.</summary>
    public void FixedStep(float dt)
    {
        // The negated test also stops a NaN dt, which a plain dt <= 0 would let through.
        if (disposed || !(dt > 0f)) return;
        stepDt = dt;
        // Must come before the version checks: a transform still at its drawn pose has a changed
        // Version, and the smoothed pose would be teleported into the body.
        RestoreDrawnPoses();
        SyncPending();
        // SyncPending runs PlaceWoken as long as this list has entries, so it is emptied once they
        // have been placed.
        wokenBodies.Clear();
        if (retiring.Count > 0) DrainRetired();
        if (deferredStatics.Count > 0) JoinDeferred();
        PushStatics();
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        // The false keeps Jitter on the calling thread, which the unguarded shared fields rely on.
        // OnPreSubStep is called from inside this step.
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++) PullBody(bodies[i]);
        // kinematic bodies carried by a moving parent follow it before triggers are looked for
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic && rb.transform.Version != rb.lastVersion) Teleport(rb);
        }
        for (int i = 0; i < vehicles.Count; i++)
        {
            var wheels = vehicles[i].wheels;
            for (int w = 0; w < wheels.Count; w++) wheels[w].AfterStep(dt);
        }
        // Runs after poses and wheels are up to date, so triggers and collisions are worked out
        // for the end of the step; callbacks come last.
        UpdateTriggers();
        UpdateCollisions();
        DispatchEvents();
    }

    /// <summary>Pushes every transform moved by code into its body now (queries otherwise see the poses of the last step).</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        RestoreDrawnPoses();
        SyncPending();
        PushStatics();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.transform.Version != rb.lastVersion) Teleport(rb);
        }
    }

    /// <summary>
    /// Moves static bodies whose transform changed. A new scale needs new shapes, because scale is
    /// built into them, so that collider is marked dirty and rebuilt by the SyncPending at the end.
    /// Rebuilding inside the loop would change staticColliders while it is being walked.
    /// </summary>
    private void PushStatics()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.transform;
            if (t.Version == c.lastVersion) continue;
            c.lastVersion = t.Version;
            var scale = t.lossyScale;
            if (scale != c.lastScale) { MarkDirty(c); continue; }
            t.GetPositionAndRotation(out var p, out var r);
            var b = c.staticBody!;
            b.Position = p;
            b.Orientation = r;
        }
        SyncPending();
    }

    /// <summary>Moves the body to where its transform is, waking it; its velocity is kept.</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (!rb.registered) return;
        // Pending changes join first, since a rebuild can change comLocal, which is used below.
        SyncPending();
        var b = rb.body!;
        var t = rb.transform;
        t.GetPositionAndRotation(out var p, out var r);
        // With comLocal (0, -0.5, 0), no rotation and the object at height 2, the body is placed
        // at height 1.5.
        b.Position = p + Vector3.Transform(rb.comLocal, r);
        b.Orientation = r;
        // Previous and current pose are made equal so that interpolation does not draw a slide
        // across the jump. The rest pose moves too, making this the place a fallen body returns
        // to.
        rb.prevPos = rb.currPos = rb.restPos = p;
        rb.prevRot = rb.currRot = rb.restRot = r;
        rb.lastVersion = t.Version;
        rb.drawn = false;
        if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    /// <summary>
    /// Turns what code asked for since the last step into body velocities. Kinematic bodies are
    /// driven towards their target; dynamic ones jump to a requested pose, then receive forces and
    /// drag.
    /// </summary>
    private void PrepareBody(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        if (rb.transform.Version != rb.lastVersion) Teleport(rb);
        rb.prevPos = rb.currPos;
        rb.prevRot = rb.currRot;
        ref var d = ref b.Data;
        if (rb.isKinematic)
        {
            if (rb.hasMovePosition || rb.hasMoveRotation)
            {
                var targetRot = rb.hasMoveRotation ? rb.moveRotation : rb.currRot;
                var targetPos = rb.hasMovePosition ? rb.movePosition : rb.currPos;
                var targetCom = targetPos + Vector3.Transform(rb.comLocal, targetRot);
                // The velocity that covers the gap in exactly one step, so that contacts see real
                // motion: 0.1 m in 0.02 s gives 5 m/s. The move flags stay set, because PullBody
                // needs them to land on the exact target.
                d.Velocity = (targetCom - (Vector3)d.Position) / dt;
                var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rb.currRot));
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way round.
                if (dq.W < 0f) dq = -dq;
                float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                // Axis times angle over dt. A quarter turn has W = 0.7071, so 2 * acos(W) is 1.571
                // rad, and at dt 0.02 the speed is 78.5 rad/s. The guard avoids dividing by zero
                // when there is no rotation.
                var omega = sinHalf > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f)) / dt) : Vector3.Zero;
                d.AngularVelocity = omega;
                if (!b.IsActive) b.SetActivationState(true);
            }
            else
            {
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
            }
            // Forces do not act on a kinematic body; dropping them here keeps them from bursting
            // out if it later becomes dynamic.
            ClearPending(rb);
            rb.stepVelocity = d.Velocity;
            return;
        }

        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            if (rb.hasMoveRotation) rb.transform.rotation = rb.moveRotation;
            if (rb.hasMovePosition) rb.transform.position = rb.movePosition;
            rb.hasMovePosition = rb.hasMoveRotation = false;
            Teleport(rb);
            rb.prevPos = rb.currPos;
            rb.prevRot = rb.currRot;
        }

        if (rb.hasPending)
        {
            float invMass = 1f / rb.mass;
            // Forces and accelerations are spread over dt, impulses and velocity changes act at
            // once, and mass divides the first two sums. For mass 2 and dt 0.02, a force of 10
            // adds 0.1 m/s and an impulse of 10 adds 5 m/s.
            var dv = (rb.forceSum * dt + rb.impulseSum) * invMass + rb.accelSum * dt + rb.velocityChangeSum;
            var angular = rb.torqueSum * dt + rb.angularImpulseSum;
            var dw = (Vector3)JVector.Transform(angular, d.InverseInertiaWorld) + rb.angularAccelSum * dt + rb.angularVelocityChangeSum;
            if (Vector3.AllFinite(dv) && Vector3.AllFinite(dw))
            {
                // Sums that cancel out to zero leave a sleeping body asleep.
                if (dv != Vector3.Zero || dw != Vector3.Zero)
                {
                    if (!b.IsActive) b.SetActivationState(true);
                    d.Velocity += dv;
                    d.AngularVelocity += dw;
                }
            }
            else Log.WarnOnce("rb-force-nan:" + rb.GetInstanceID(), $"forces on '{rb.name}' summed to a non-finite value; ignored");
            ClearPending(rb);
        }

        if (b.IsActive)
        {
            // Dividing keeps the factor between 0 and 1 however large the drag is: drag 100 at dt
            // 0.02 gives 1/3, where 1 - drag * dt would be -1 and reverse the motion.
            if (rb.drag > 0f) d.Velocity *= 1f / (1f + rb.drag * dt);
            if (rb.angularDrag > 0f) d.AngularVelocity *= 1f / (1f + rb.angularDrag * dt);
        }
        rb.stepVelocity = d.Velocity;
    }

    private static void ClearPending(Rigidbody rb)
    {
        rb.forceSum = rb.impulseSum = rb.accelSum = rb.velocityChangeSum = Vector3.Zero;
        rb.torqueSum = rb.angularImpulseSum = rb.angularAccelSum = rb.angularVelocityChangeSum = Vector3.Zero;
        rb.hasPending = false;
    }

    /// <summary>
    /// Copies the stepped pose back to the transform, or hands the body to Lose if the pose is
    /// unusable. Sleeping bodies return early with equal previous and current poses, so nothing is
    /// interpolated for them.
    /// </summary>
    private void PullBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        var b = rb.body!;
        ref var d = ref b.Data;
        if (!b.IsActive)
        {
            if (rb.wasAwake)
            {
                // a body that falls asleep keeps its last velocity otherwise
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                // The spot where a body came to rest is remembered as the place to restore it to
                // after a fall.
                rb.restPos = rb.currPos;
                rb.restRot = rb.currRot;
                rb.wasAwake = false;
            }
            rb.prevPos = rb.currPos;
            rb.prevRot = rb.currRot;
            return;
        }
        rb.wasAwake = true;
        Vector3 com = d.Position;
        Quaternion rot = d.Orientation;
        // Replaces the integrated pose with the requested one, so rounding in the velocity does
        // not build up over many moves, and marks the request as done.
        if (rb.isKinematic && (rb.hasMovePosition || rb.hasMoveRotation))
        {
            rot = rb.hasMoveRotation ? rb.moveRotation : rb.currRot;
            var p = rb.hasMovePosition ? rb.movePosition : rb.currPos;
            com = p + Vector3.Transform(rb.comLocal, rot);
            d.Position = com;
            d.Orientation = rot;
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        if (!Vector3.AllFinite(com) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W) || !Vector3.AllFinite((Vector3)d.Velocity))
        {
            // currPos and currRot have not been overwritten yet, so they still hold the last valid
            // pose.
            Lose(rb, "its pose became NaN", rb.currPos, rb.currRot);
            return;
        }
        rot = Quaternion.Normalize(rot);
        var pos = com - Vector3.Transform(rb.comLocal, rot);
        if (pos.Y < LostHeight)
        {
            // Goes back to the rest pose, since the last current pose was already on the way down
            // and the body would fall again.
            Lose(rb, $"it fell below {LostHeight.ToString(System.Globalization.CultureInfo.InvariantCulture)} m", rb.restPos, rb.restRot);
            return;
        }
        // An unchanged pose is not written, which leaves the transform's Version as it is.
        if (pos == rb.currPos && rot == rb.currRot) return;
        rb.currPos = pos;
        rb.currRot = rot;
        var t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        rb.lastVersion = t.Version;
    }

    /// <summary>
    /// Logs, restores the pose if the body asks for it, then raises the body's own event followed
    /// by the world's. The events come either way. A throwing BodyLost handler is logged and does
    /// not break off the step.
    /// </summary>
    private void Lose(Rigidbody rb, string why, Vector3 pos, Quaternion rot)
    {
        // one line per body, so a body that keeps getting lost does not flood the log
        Log.WarnOnce("lost:" + rb.GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture), rb.restoreWhenLost
            ? $"body '{rb.name}' lost: {why}; restored to its last valid pose"
            : $"body '{rb.name}' lost: {why}");
        if (rb.restoreWhenLost)
        {
            var b = rb.body!;
            ref var d = ref b.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
            d.Position = pos + Vector3.Transform(rb.comLocal, rot);
            d.Orientation = rot;
            rb.prevPos = rb.currPos = pos;
            rb.prevRot = rb.currRot = rot;
            var t = rb.transform;
            t.SetPositionAndRotation(pos, rot);
            rb.lastVersion = t.Version;
        }
        rb.RaiseBodyLost();
        var handler = BodyLost;
        if (handler is null) return;
        try { handler(rb); }
        catch (Exception e) { Log.Error($"PhysicsWorld.BodyLost handler threw: {e}"); }
    }

    private void OnPreSubStep(TimeStep ts)
    {
        // Wheels are solved with the sub-step length, not the full dt, so their forces stay right
        // if SubstepCount is raised.
        float h = ts.SubstepDt;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var rb = vehicles[i];
            if (!rb.registered || rb.isKinematic) continue;
            WheelSolver.Solve(this, rb, h);
        }
    }

    // ---------------- interpolation ----------------

    /// <summary>The pose a body will be drawn at this frame (the physics pose when it does not interpolate).</summary>
    public static void GetDrawnPose(Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        if (rb is null || !rb.registered || rb.interpolation != RigidbodyInterpolation.Interpolate)
        {
            position = rb?.position ?? Vector3.Zero;
            rotation = rb?.rotation ?? Quaternion.Identity;
            return;
        }
        // Uses the same blend as LateFrame but leaves the transform alone: at 0.25, a body going
        // from x = 1 to x = 2 is drawn at 1.25.
        float a = EngineLoop.Current.Interpolation;
        position = Vector3.Lerp(rb.prevPos, rb.currPos, a);
        rotation = Quaternion.Slerp(rb.prevRot, rb.currRot, a);
    }

    /// <summary>Puts interpolating bodies at their drawn pose (after LateUpdate, before drawing).</summary>
    public void LateFrame(float interpolation)
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate) continue;
            if (rb.prevPos == rb.currPos && rb.prevRot == rb.currRot) continue;
            var t = rb.transform;
            if (t.Version != rb.lastVersion) continue; // moved by code since the step: that pose wins
            var p = Vector3.Lerp(rb.prevPos, rb.currPos, interpolation);
            var r = Quaternion.Slerp(rb.prevRot, rb.currRot, interpolation);
            t.SetPositionAndRotation(p, r);
            // lastVersion is deliberately left behind here; drawnVersion lets RestoreDrawnPoses
            // tell this write from a later one by other code.
            rb.drawn = true;
            rb.drawnVersion = t.Version;
        }
    }

    /// <summary>Puts the true poses back after drawing.</summary>
    public void EndFrame() => RestoreDrawnPoses();

    private void RestoreDrawnPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.drawn) continue;
            // Cleared before the version check, so the flag is used up even when the restore is
            // skipped.
            rb.drawn = false;
            var t = rb.transform;
            if (t.Version != rb.drawnVersion) continue; // moved by code after drawing: teleport next step
            t.SetPositionAndRotation(rb.currPos, rb.currRot);
            rb.lastVersion = t.Version;
        }
    }

    /// <summary>Releases the Jitter world; the loop is going away.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        // Components can outlive the world, so their links to it and to its bodies are cut before
        // it is disposed.
        for (int i = 0; i < colliders.Count; i++) { colliders[i].registered = false; colliders[i].world = null; colliders[i].shapes.Clear(); colliders[i].staticBody = null; colliders[i].body = null; }
        for (int i = 0; i < bodies.Count; i++) { bodies[i].registered = false; bodies[i].world = null; bodies[i].body = null; bodies[i].colliders.Clear(); bodies[i].wheels.Clear(); }
        for (int i = 0; i < parkedBodies.Count; i++) { parkedBodies[i].world = null; parkedBodies[i].parkedBody = null; parkedBodies[i].colliders.Clear(); }
        parkedBodies.Clear();
        wokenBodies.Clear();
        colliders.Clear(); bodies.Clear(); vehicles.Clear(); staticColliders.Clear(); retiring.Clear(); deferredStatics.Clear();
        dirtyBodies.Clear(); dirtyColliders.Clear(); dirtyWheels.Clear(); byShapeId.Clear();
        world.Dispose();
        // Clearing the static cache keeps it from holding on to the old loop and world.
        if (ReferenceEquals(cachedWorld, this)) { cachedWorld = null; cachedLoop = null; }
    }
}
