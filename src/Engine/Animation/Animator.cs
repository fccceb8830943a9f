/*
 * Plays the controller's states and writes the blended pose to the rig as offsets from rest.
 * AnimationSystem calls Tick: Sync refreshes what has changed, Advance moves the layers' clocks
 * and tests their transitions in layer order, EvaluateLayer mixes the clips of one layer, and Tick
 * lays the layers over each other before it touches a bone. Play, CrossFade and the parameter
 * setters only edit the shared _values and _layers tables, so the pose follows at the next Tick.
 * They go through SyncParams first, so they work before the first Tick. Version stamps decide when
 * tables and bone slots are rebuilt.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Plays a controller's state machine on a rig of named bones, once a frame in game time after
/// the tweens. It writes only bones that some clip of its controller animates; of those, a bone the current
/// states leave out is held at rest. Switched off it leaves the bones alone, so physics can own them (a ragdoll).</summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    AnimatorOverrides? _overrides;
    Rig? _rig;
    float _speed = 1f;
    /// <summary>
    /// Current parameter values, index for index with the controller's Parameters. Bools and
    /// triggers are held as 0 or 1, and integers as floats, which are exact up to 16,777,216 in
    /// size.
    /// </summary>
    float[] _values = Array.Empty<float>();
    LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Controller version that _values and _layers were last checked against; -1 makes the next
    /// SyncParams check them again.
    /// </summary>
    int _structureVersion = -1;
    // What the bone slots were resolved against.
    Rig? _resolvedRig;
    AnimatorController? _resolvedController;
    /// <summary>
    /// Stamps of the last ResolveAll. Sync compares them with the live values, so setting one to
    /// -1, or _resolvedRig to null, requests a full pass.
    /// </summary>
    int _resolvedVersion = -1, _resolvedOverrides = -1;
    /// <summary>
    /// By bone index: whether the clip of some state, playing or not, has a track for that bone.
    /// Tick skips a bone with neither flag, which leaves it to other code.
    /// </summary>
    bool[] _drivenRot = Array.Empty<bool>(), _drivenPos = Array.Empty<bool>();
    /// <summary>
    /// Scratch pose of the frame, as offsets from rest. Its length is also the bone count that this
    /// and the three related arrays were sized for.
    /// </summary>
    Quaternion[] _poseRot = Array.Empty<Quaternion>();
    Vector3[] _posePos = Array.Empty<Vector3>();
    HashSet<(int, string)>? _warned;
    /// <summary>
    /// Position in AnimationSystem's active list, -1 when not in it. The system owns this value and
    /// rewrites it when it moves another animator into a freed place.
    /// </summary>
    internal int SystemIndex = -1;

    /// <summary>The state machine. Setting it starts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Emptying both tables leaves SyncParams nothing to carry over, so parameters and
            // layers start from the new controller's defaults. The stamps are reset too, since two
            // controllers can have the same version number.
            _controller = value;
            _values = Array.Empty<float>();
            _layers = Array.Empty<LayerRun>();
            _structureVersion = -1;
            _resolvedVersion = -1;
        }
    }

    /// <summary>Clip replacements for this animator. States keep playing where they are; only the clips change.</summary>
    public AnimatorOverrides? Overrides
    {
        get => _overrides;
        set { _overrides = value; _resolvedOverrides = -1; }
    }

    /// <summary>The bones driven. Bound by name under this object on the first update unless set.</summary>
    public Rig? Rig
    {
        get => _rig;
        // Bone slots are indices into one particular rig, so a new rig needs them all resolved
        // again before the next pose.
        set { _rig = value; _resolvedRig = null; }
    }

    /// <summary>When on, a clip's root curve moves this object each frame; when off the model stays in place.</summary>
    public bool ApplyRootMotion { get; set; }
    /// <summary>The world displacement root motion applied in the last update.</summary>
    public Vector3 LastRootDelta { get; private set; }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            // Zero is allowed and pauses: clocks and fades stand still, while transitions that
            // depend only on parameters can still fire. A rejected value leaves the old speed in
            // place.
            if (float.IsFinite(value) && value >= 0) _speed = value;
            else Warn(4, "speed", $"animator on '{ObjectName}': speed {value} ignored");
        }
    }

    public int LayerCount => SyncParams() ? _layers.Length : 0;

    string ObjectName => GameObjectOrNull?.Name ?? "?";

    /// <summary>Replaces a clip of the controller on this animator only (creating its override set if needed).</summary>
    public void OverrideClip(string originalName, AnimationClip? replacement)
    {
        _overrides ??= new AnimatorOverrides();
        // This doesn't pass through the Overrides setter, so the change reaches Sync by way of the
        // set's ChainVersion.
        _overrides.OverrideClip(originalName, replacement);
    }

    /// <summary>Puts every bone back to its rest pose, finds the bones again by name (new ones take their
    /// current pose as rest) and restarts every layer in its default state. Parameters are kept.</summary>
    public void Rebind()
    {
        // The reset must come before the bind: bones found for the first time take their current
        // pose as rest, and an animated parent or sibling pose should be gone by then.
        _rig?.ResetToRest();
        if (GameObjectOrNull != null && !GameObjectOrNull.IsDestroyed) _rig = Rig.Bind(Transform);
        _resolvedRig = null;
        if (!SyncParams()) return;
        for (int l = 0; l < _layers.Length; l++) StartDefault(l);
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) _values[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && _values[i] != 0; }
    /// <summary>
    /// A NaN or infinity is stored as 0, because StateSpeed may multiply a parameter into a state's
    /// clock, which would not recover from it.
    /// </summary>
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) _values[i] = float.IsFinite(value) ? value : 0; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? _values[i] : 0; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) _values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }
    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 0; }
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && _values[i] != 0; }

    public void ResetAllTriggers()
    {
        if (!SyncParams()) return;
        var ps = _controller!.Parameters;
        for (int i = 0; i < ps.Count; i++) if (ps[i].Type == AnimatorParameterType.Trigger) _values[i] = 0;
    }

    /// <summary>
    /// Asks the controller directly and logs nothing, so it can be used to probe for a parameter
    /// that the getters would warn about.
    /// </summary>
    public bool HasParameter(string name) => _controller != null && _controller.IndexOfParameter(name) >= 0;

    /// <summary>
    /// Turns a name into an index into _values, or returns -1 after a warning if there is no
    /// controller, no such parameter or a different type. Types are not converted: GetFloat on an
    /// int parameter gives 0. Callers must check for -1 before indexing.
    /// </summary>
    int Param(string name, AnimatorParameterType type)
    {
        if (!SyncParams())
        {
            Warn(0, "", $"animator on '{ObjectName}' has no controller; parameter '{name}' ignored");
            return -1;
        }
        int i = _controller!.IndexOfParameter(name ?? "");
        if (i < 0)
        {
            Warn(1, name ?? "", $"animator on '{ObjectName}': controller '{_controller.Name}' has no parameter '{name}'");
            return -1;
        }
        var actual = _controller.Parameters[i].Type;
        if (actual != type)
        {
            Warn(2, name!, $"animator on '{ObjectName}': parameter '{name}' is a {Lower(actual)}, not a {Lower(type)}");
            return -1;
        }
        return i;
    }

    static string Lower(AnimatorParameterType t) => t switch
    {
        AnimatorParameterType.Bool => "bool",
        AnimatorParameterType.Int => "int",
        AnimatorParameterType.Trigger => "trigger",
        _ => "float",
    };

    // ---- layers and states ----

    public void SetLayerWeight(int layer, float weight)
    {
        if (!CheckLayer(layer)) return;
        // A non-finite weight becomes 0. For layer 0 the number is stored but has no effect, as
        // Tick and GetLayerWeight both take the base layer as 1.
        _layers[layer].Weight = Mathx.Clamp01(float.IsFinite(weight) ? weight : 0);
    }

    public float GetLayerWeight(int layer) => CheckLayer(layer) ? (layer == 0 ? 1f : _layers[layer].Weight) : 0;

    /// <summary>Jumps straight into a state (no cross-fade) at a normalized time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        int s = FindState(stateName, layer);
        if (s < 0) return;
        var L = _layers[layer];
        L.State = s;
        // Prev moves along with Time so the jump itself counts as no elapsed play: it yields no
        // root travel and doesn't seem to cross a looping clip's exit time.
        L.Time = L.Prev = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        L.EndTransition();
    }

    /// <summary>Cross-fades into a state over the given game seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        int s = FindState(stateName, layer);
        if (s < 0) return;
        // A zero, negative or non-finite duration is passed as 0, which BeginTransition treats as
        // an immediate cut.
        BeginTransition(layer, s, float.IsFinite(duration) && duration > 0 ? duration : 0);
    }

    /// <summary>True when the layer's current state has this name. During a cross-fade the current state is the one faded into.</summary>
    public bool IsInState(string stateName, int layer = 0)
    {
        var st = CurrentState(layer);
        return st != null && st.Name == stateName;
    }

    public string? CurrentStateName(int layer = 0) => CurrentState(layer)?.Name;

    /// <summary>Play time of the current state in clip lengths: 0.5 half way, 1 at the end, 2.5 half way
    /// through the third loop.</summary>
    public float GetNormalizedTime(int layer = 0) => CheckLayer(layer, quiet: true) ? _layers[layer].Time : 0;

    public bool IsInTransition(int layer = 0) => CheckLayer(layer, quiet: true) && _layers[layer].Duration > 0;

    /// <summary>The clip the current state plays on this animator, overrides applied.</summary>
    public AnimationClip? CurrentClip(int layer = 0)
    {
        var st = CurrentState(layer);
        // Resolve giving null means there is no replacement, so the state's own clip is used.
        // ResolveState applies the same rule, and the two must agree.
        return st == null ? null : _overrides?.Resolve(st.Clip) ?? st.Clip;
    }

    /// <summary>
    /// Quiet on purpose for polling: a missing controller or layer gives null without a warning,
    /// and so does a layer that has no state to play.
    /// </summary>
    AnimatorState? CurrentState(int layer)
    {
        if (!CheckLayer(layer, quiet: true)) return null;
        int s = _layers[layer].State;
        return s >= 0 ? _controller!.Layers[layer].States[s] : null;
    }

    int FindState(string name, int layer)
    {
        if (!CheckLayer(layer)) return -1;
        var st = _controller!.Layers[layer].FindState(name);
        if (st == null)
        {
            Warn(3, name ?? "", $"animator on '{ObjectName}': layer '{_controller.Layers[layer].Name}' has no state '{name}'");
            return -1;
        }
        return st.Index;
    }

    bool CheckLayer(int layer, bool quiet = false)
    {
        if (!SyncParams())
        {
            if (!quiet) Warn(0, "", $"animator on '{ObjectName}' has no controller");
            return false;
        }
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295 and fails just as
        // an index past the end does.
        if ((uint)layer < (uint)_layers.Length) return true;
        if (!quiet) Warn(5, layer.ToString(System.Globalization.CultureInfo.InvariantCulture), $"animator on '{ObjectName}' has no layer {layer}");
        return false;
    }

    // ---- lifecycle ----

    protected internal override void OnEnabled() => Runtime.Animation.Add(this);
    protected internal override void OnDisabled() => Runtime.Animation.Remove(this);
    /// <summary>
    /// Removing twice is harmless, since the first removal sets SystemIndex to -1 and a second one
    /// then returns early. The object may already be gone here, hence the null check.
    /// </summary>
    protected internal override void OnDestroyed() => GameObjectOrNull?.Runtime.Animation.Remove(this);

    // ---- the frame ----

    internal void Tick(float dt)
    {
        // Cleared before the early return, so a frame that can't play reports no travel instead of
        // repeating the last one.
        LastRootDelta = Vector3.Zero;
        if (!Sync()) return;
        // Scaled once for every layer, so Speed stretches cross-fades as well as clips: at speed 2
        // a 0.4 s fade is over after 0.2 s of game time.
        dt *= _speed;
        var c = _controller!;
        Vector3 root = Vector3.Zero;
        // All layers advance before any is evaluated, so a transition fired now already shapes
        // this frame's pose.
        for (int l = 0; l < _layers.Length; l++) Advance(l, c.Layers[l], dt, ref root);

        int n = _poseRot.Length;
        // Identity and zero stand for the rest pose. A driven bone that no active layer covers
        // keeps them and is therefore written back to rest.
        for (int s = 0; s < n; s++) { _poseRot[s] = Quaternion.Identity; _posePos[s] = Vector3.Zero; }
        for (int l = 0; l < _layers.Length; l++)
        {
            var L = _layers[l];
            float w = l == 0 ? 1f : L.Weight;
            if (w <= 0 || L.State < 0) continue;
            EvaluateLayer(L);
            for (int s = 0; s < n; s++)
            {
                float cr = L.CovR[s];
                // Coverage is the weight the layer's clips gave this bone. If only the incoming
                // clip animates it, a fade 25% done gives 0.25, and in a layer of weight 0.5 the
                // bone moves 0.125 of the way from the layers below. The cap absorbs rounding
                // above 1.
                if (cr > 0) _poseRot[s] = Mathx.SlerpShortest(_poseRot[s], L.Rot[s], w * MathF.Min(1f, cr));
                float cp = L.CovP[s];
                if (cp > 0) _posePos[s] = Vector3.Lerp(_posePos[s], L.Pos[s], w * MathF.Min(1f, cp));
            }
        }

        var rig = _rig!;
        for (int s = 0; s < n; s++)
        {
            if (!_drivenRot[s] && !_drivenPos[s]) continue;
            var bone = rig.BoneAt(s);
            if (bone.GameObject.IsDestroyed) continue;
            // The order matters: rest times offset turns the bone within its own rest frame, while
            // the reverse would turn it about the parent's axes.
            if (_drivenRot[s]) bone.LocalRotation = rig.RestRotation(s) * _poseRot[s];
            if (_drivenPos[s]) bone.LocalPosition = rig.RestPosition(s) + _posePos[s];
        }

        if (ApplyRootMotion && root != Vector3.Zero)
        {
            // The travel was summed in this object's local space, so it must be converted before
            // it is added to the world position.
            var world = Transform.TransformVector(root);
            Transform.Position += world;
            LastRootDelta = world;
        }
    }

    /// <summary>
    /// Moves one layer's clocks on by dt seconds, adds its root travel to root, ends a finished
    /// fade and then tests transitions. Root travel must be read before EndTransition and
    /// CheckTransitions, because both can reset the clocks and the fade it is computed from.
    /// </summary>
    void Advance(int l, AnimatorLayer def, float dt, ref Vector3 root)
    {
        var L = _layers[l];
        if (L.State < 0) return;
        var cur = L.Slots[L.State];
        // A track added to a playing clip changes its Version but not the controller's, so Sync
        // doesn't see it; the slots are refreshed here instead.
        if (cur.Clip != null && cur.ClipVersion != cur.Clip.Version) ResolveState(l, L.State);
        L.Prev = L.Time;
        // Converts seconds to clip lengths: 0.1 s at state speed 1 in a 2 s clip adds 0.05. Time
        // is not wrapped, so its whole part counts finished loops. A state without a clip runs as
        // if its length were 1 s.
        L.Time += dt * StateSpeed(def.States[L.State]) / (cur.Clip?.PlayLength ?? 1f);
        bool fading = L.Duration > 0;
        StateSlots? from = null;
        if (fading)
        {
            // Fade progress is in seconds and ignores the speeds of both states; only the
            // animator's Speed affects it.
            L.Elapsed += dt;
            if (!L.FromSnapshot)
            {
                // The outgoing state keeps playing on its own clock while it fades. A snapshot has
                // no clock, so from stays null and it adds no root travel.
                from = L.Slots[L.From];
                if (from.Clip != null && from.ClipVersion != from.Clip.Version) ResolveState(l, L.From);
                L.FromPrev = L.FromTime;
                L.FromTime += dt * StateSpeed(def.States[L.From]) / (from.Clip?.PlayLength ?? 1f);
            }
        }
        if (l == 0 && ApplyRootMotion)
        {
            // Root travel follows the same split as the pose: 0.1 s into a 0.4 s fade the new clip
            // gives 25% of its travel and the old one 75%. Only layer 0 moves the object.
            float b = fading ? Mathx.Clamp01(L.Elapsed / L.Duration) : 1f;
            if (cur.Clip != null) root += b * cur.Clip.RootDelta(L.Prev, L.Time);
            if (from?.Clip != null) root += (1f - b) * from.Clip.RootDelta(L.FromPrev, L.FromTime);
        }
        // Ending the fade before the transition test lets the new state's own transitions fire in
        // this same tick.
        if (fading && L.Elapsed >= L.Duration) L.EndTransition();
        CheckTransitions(l, def);
    }

    /// <summary>
    /// The state's speed times its speed parameter, if it has one: 2 with a parameter of 0.5 plays
    /// at 1, and a parameter of 0 freezes the state. A negative product runs the clock backwards,
    /// for which RootDelta returns no travel.
    /// </summary>
    float StateSpeed(AnimatorState st)
    {
        float sp = st.Speed;
        if (st.SpeedParameterIndex >= 0 && st.SpeedParameterIndex < _values.Length) sp *= _values[st.SpeedParameterIndex];
        return sp;
    }

    /// <summary>
    /// Fires the first transition that holds, any-state ones before the state's own, so list order
    /// is priority. The return after Fire limits a layer to one transition per tick.
    /// </summary>
    void CheckTransitions(int l, AnimatorLayer def)
    {
        var L = _layers[l];
        var any = def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Broken is tested first so that To isn't read on a broken transition. Without the
            // self check, a bool that stays true would restart its target state every tick.
            if (t.Broken || (t.To.Index == L.State && !t.CanTransitionToSelf)) continue;
            if (Holds(t, L)) { Fire(l, t); return; }
        }
        // A state's own transitions wait for the cross-fade into it to end.
        if (L.Duration > 0) return;
        var own = def.States[L.State].Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.Broken && Holds(t, L)) { Fire(l, t); return; }
        }
    }

    /// <summary>
    /// True when the exit time, if used, has been reached and every condition passes. With neither
    /// an exit time nor conditions it holds at once.
    /// </summary>
    bool Holds(AnimatorTransition t, LayerRun L)
    {
        if (t.HasExitTime)
        {
            var clip = L.Slots[L.State].Clip;
            bool loop = clip != null && clip.Loop;
            float e = t.ExitTime;
            // A looping clip with an exit time below 1 passes it once per loop. For e = 0.75,
            // going from 1.7 to 1.8 changes the floor of the difference from 0 to 1, so it counts;
            // going from 1.8 to 1.9 does not. Conditions must pass in that same tick, or wait for
            // the next loop. Otherwise it stays reached once Time gets to e.
            bool reached = !loop || e >= 1f ? L.Time >= e : MathF.Floor(L.Time - e) > MathF.Floor(L.Prev - e);
            if (!reached) return false;
        }
        var conds = t.ConditionList;
        var idx = t.ParameterIndices;
        for (int c = 0; c < conds.Count; c++)
        {
            // ParameterIndices runs parallel to ConditionList and already holds positions in
            // _values, so no names are looked up per frame.
            float v = _values[idx[c]];
            var cond = conds[c];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Uses up the triggers this transition tests, then starts it; other triggers stay set. Layers
    /// advance in order, so a trigger used by layer 0 is already clear when layer 1 looks at it in
    /// the same tick.
    /// </summary>
    void Fire(int l, AnimatorTransition t)
    {
        var idx = t.ParameterIndices;
        var ps = _controller!.Parameters;
        for (int c = 0; c < idx.Length; c++)
            if (ps[idx[c]].Type == AnimatorParameterType.Trigger) _values[idx[c]] = 0;
        BeginTransition(l, t.To.Index, t.Duration);
    }

    /// <summary>
    /// Makes to the layer's current state at time 0, with the fade described in Elapsed and
    /// Duration. With no duration, or nothing to fade from, it is a plain cut. A fade can also
    /// start while another is running, from an any-state transition or from CrossFade.
    /// </summary>
    void BeginTransition(int l, int to, float duration)
    {
        var L = _layers[l];
        if (duration <= 0 || L.State < 0)
        {
            L.State = to;
            L.Time = L.Prev = 0;
            L.EndTransition();
            return;
        }
        if (L.Duration > 0)
        {
            // Interrupted mid-fade: fade out of the blend as it stands now.
            bool resolved = _resolvedRig != null && _resolvedController == _controller && _resolvedVersion == _controller!.Version;
            // EvaluateLayer indexes slots and bone arrays that only ResolveAll sizes, so it may
            // run here only if they match the present controller and rig.
            if (resolved)
            {
                // The blend is copied because Rot, Pos and their coverage are overwritten by each
                // later evaluation, while the snapshot must stay fixed for the whole new fade.
                EvaluateLayer(L);
                Array.Copy(L.Rot, L.SnapRot, L.Rot.Length);
                Array.Copy(L.Pos, L.SnapPos, L.Pos.Length);
                Array.Copy(L.CovR, L.SnapCovR, L.CovR.Length);
                Array.Copy(L.CovP, L.SnapCovP, L.CovP.Length);
            }
            else
            {
                // Not yet bound to bones: there is no pose to fade out of, so fade in from rest.
                Array.Clear(L.SnapCovR);
                Array.Clear(L.SnapCovP);
            }
            L.FromSnapshot = true;
            L.From = -1;
        }
        else
        {
            // The old state's clock moves to the From fields, so a state can fade into itself: one
            // at 0.8 plays on from there as From while State restarts at 0.
            L.From = L.State;
            L.FromTime = L.FromPrev = L.Time;
            L.FromSnapshot = false;
        }
        L.State = to;
        L.Time = L.Prev = 0;
        L.Elapsed = 0;
        L.Duration = duration;
    }

    /// <summary>
    /// Leaves the layer's own pose in Rot and Pos, with the weight each bone received in CovR and
    /// CovP. Only coverage is cleared, so Rot and Pos entries with zero coverage are stale and must
    /// not be read. During a fade the weights of the two sides add up to 1.
    /// </summary>
    void EvaluateLayer(LayerRun L)
    {
        Array.Clear(L.CovR);
        Array.Clear(L.CovP);
        if (L.State < 0) return;
        float b = 1f;
        if (L.Duration > 0)
        {
            b = Mathx.Clamp01(L.Elapsed / L.Duration);
            if (L.FromSnapshot) AccumulateSnapshot(L, 1f - b);
            else AccumulateClip(L, L.Slots[L.From], L.FromTime, 1f - b);
        }
        AccumulateClip(L, L.Slots[L.State], L.Time, b);
    }

    static void AccumulateClip(LayerRun L, StateSlots slots, float time, float w)
    {
        var clip = slots.Clip;
        if (clip == null || w <= 0) return;
        float t = clip.SampleTime(time);
        var rs = slots.Rot;
        for (int k = 0; k < rs.Length; k++)
        {
            int s = rs[k];
            // Slot k belongs to curve k of the clip; a negative slot is a bone the rig lacks.
            if (s >= 0) AddRot(L, s, clip.RotationCurves[k].Evaluate(t), w);
        }
        var ps = slots.Pos;
        for (int k = 0; k < ps.Length; k++)
        {
            int s = ps[k];
            if (s >= 0) AddPos(L, s, clip.PositionCurves[k].Evaluate(t), w);
        }
    }

    /// <summary>
    /// Scales the weight by the coverage saved with each bone, so one that was only half covered
    /// when the fade was interrupted doesn't suddenly count in full.
    /// </summary>
    static void AccumulateSnapshot(LayerRun L, float w)
    {
        if (w <= 0) return;
        for (int s = 0; s < L.SnapCovR.Length; s++)
        {
            if (L.SnapCovR[s] > 0) AddRot(L, s, L.SnapRot[s], w * L.SnapCovR[s]);
            if (L.SnapCovP[s] > 0) AddPos(L, s, L.SnapPos[s], w * L.SnapCovP[s]);
        }
    }

    // Running weighted average: each sample pulls the value towards it by its share of the weight so far.
    static void AddRot(LayerRun L, int s, Quaternion q, float w)
    {
        float cov = L.CovR[s];
        if (cov <= 0) { L.Rot[s] = q; L.CovR[s] = w; return; }
        cov += w;
        // With 0.75 already in and a sample of weight 0.25, the total is 1 and the value moves a
        // quarter of the way to the sample. The first sample is stored as it is, since there is
        // nothing to average it with.
        L.Rot[s] = Mathx.SlerpShortest(L.Rot[s], q, w / cov);
        L.CovR[s] = cov;
    }

    static void AddPos(LayerRun L, int s, Vector3 p, float w)
    {
        float cov = L.CovP[s];
        if (cov <= 0) { L.Pos[s] = p; L.CovP[s] = w; return; }
        cov += w;
        L.Pos[s] = Vector3.Lerp(L.Pos[s], p, w / cov);
        L.CovP[s] = cov;
    }

    // ---- binding ----

    /// <summary>Brings parameter and layer tables in line with the controller.</summary>
    bool SyncParams()
    {
        var c = _controller;
        if (c == null) return false;
        // The usual exit: with an unchanged controller the call costs one comparison, which is why
        // the parameter and layer methods can all make it.
        if (_structureVersion == c.Version) return true;
        _structureVersion = c.Version;
        var problems = c.TakeNewProblems();
        if (problems != null && GameObjectOrNull != null)
            for (int i = 0; i < problems.Count; i++) Runtime.Log.Warn($"controller '{c.Name}': {problems[i]}");

        var ps = c.Parameters;
        // Values are carried over by index, not by name: growing from 3 parameters to 5 keeps the
        // first 3 and gives the last 2 their defaults.
        if (_values.Length != ps.Count)
        {
            int keep = Math.Min(_values.Length, ps.Count);
            var v = new float[ps.Count];
            Array.Copy(_values, v, keep);
            for (int i = keep; i < v.Length; i++) v[i] = ps[i].DefaultValue;
            _values = v;
        }
        if (_layers.Length != c.Layers.Count)
        {
            int keep = Math.Min(_layers.Length, c.Layers.Count);
            var ls = new LayerRun[c.Layers.Count];
            Array.Copy(_layers, ls, keep);
            // Assigned before the loop because StartDefault reads _layers[l].
            _layers = ls;
            for (int l = keep; l < ls.Length; l++)
            {
                ls[l] = new LayerRun { Weight = c.Layers[l].Weight };
                StartDefault(l);
            }
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            var L = _layers[l];
            int count = c.Layers[l].States.Count;
            // Restarts a layer whose current or outgoing state index no longer exists, or one that
            // was empty and has since gained states. Other layers play on undisturbed.
            if (L.State >= count || (L.State < 0 && count > 0) || (L.From >= count)) StartDefault(l);
        }
        return true;
    }

    void StartDefault(int l)
    {
        var L = _layers[l];
        // -1 marks a layer without a default state; Advance and Tick skip it. The layer's weight
        // is left alone.
        L.State = _controller!.Layers[l].DefaultState?.Index ?? -1;
        L.Time = L.Prev = 0;
        L.EndTransition();
    }

    /// <summary>Everything a frame needs: controller tables, a rig, and bone slots for every state's clip.</summary>
    bool Sync()
    {
        if (!SyncParams()) return false;
        if (_rig == null)
        {
            if (GameObjectOrNull == null || GameObjectOrNull.IsDestroyed) return false;
            _rig = Rig.Bind(Transform);
        }
        int ov = _overrides?.ChainVersion ?? 0;
        // Any one mismatch redoes everything, as slots depend on rig, controller and overrides
        // together. Having no override set counts as version 0.
        if (_resolvedRig != _rig || _resolvedController != _controller || _resolvedVersion != _controller!.Version || _resolvedOverrides != ov)
            ResolveAll(ov);
        return true;
    }

    /// <summary>
    /// Sizes the per-bone arrays and resolves the clip of every state, not just the playing ones,
    /// so the driven flags cover whatever the controller may switch to.
    /// </summary>
    void ResolveAll(int overridesVersion)
    {
        var c = _controller!;
        var rig = _rig!;
        int n = rig.Count;
        if (_poseRot.Length != n)
        {
            _poseRot = new Quaternion[n];
            _posePos = new Vector3[n];
            _drivenRot = new bool[n];
            _drivenPos = new bool[n];
        }
        else
        {
            // The flags are only ever added to by Drive, so they must be cleared here or bones of
            // clips no longer used would stay driven.
            Array.Clear(_drivenRot);
            Array.Clear(_drivenPos);
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            var L = _layers[l];
            L.Size(n);
            int count = c.Layers[l].States.Count;
            if (L.Slots.Length != count)
            {
                var slots = new StateSlots[count];
                for (int s = 0; s < count; s++) slots[s] = s < L.Slots.Length ? L.Slots[s] : new StateSlots();
                L.Slots = slots;
            }
            for (int s = 0; s < count; s++) ResolveState(l, s);
        }
        if (_overrides != null)
        {
            // Follows the chain of nested override sets and reports names that can never match,
            // which would otherwise go unnoticed.
            for (var o = _overrides; o != null; o = o.Inner)
                foreach (var name in o.OriginalNames)
                    if (!c.UsesClip(name))
                        Warn(6, name, $"animator on '{ObjectName}': override of clip '{name}', which controller '{c.Name}' never plays, has no effect");
        }
        // Stamped last, once slots and arrays agree. BeginTransition relies on these stamps too,
        // to know whether it may evaluate a pose.
        _resolvedRig = rig;
        _resolvedController = c;
        _resolvedVersion = c.Version;
        _resolvedOverrides = overridesVersion;
    }

    /// <summary>
    /// Picks the clip this state really plays and its bone slots. Advance also calls it for a
    /// single state when a clip's Version has moved on.
    /// </summary>
    void ResolveState(int l, int s)
    {
        var st = _controller!.Layers[l].States[s];
        var slots = _layers[l].Slots[s];
        var clip = _overrides?.Resolve(st.Clip) ?? st.Clip;
        slots.Clip = clip;
        slots.ClipVersion = clip?.Version ?? 0;
        if (clip == null) { slots.Rot = Array.Empty<int>(); slots.Pos = Array.Empty<int>(); return; }
        var maps = MapsOf(clip);
        slots.Rot = maps.Rot;
        slots.Pos = maps.Pos;
        Drive(maps.Rot, _drivenRot);
        Drive(maps.Pos, _drivenPos);
    }

    // Bone maps of every clip played on this rig, kept: an override that changes back and forth allocates nothing.
    Dictionary<AnimationClip, (int[] Rot, int[] Pos, int Version)>? _maps;
    Rig? _mapsRig;

    (int[] Rot, int[] Pos) MapsOf(AnimationClip clip)
    {
        // Bone indices mean nothing on another rig, so the whole cache goes when the rig changes.
        if (_mapsRig != _rig) { _maps?.Clear(); _mapsRig = _rig; }
        _maps ??= new Dictionary<AnimationClip, (int[], int[], int)>();
        // A clip that gained or replaced a track has a new Version, so its old entry is ignored
        // and then overwritten below.
        if (_maps.TryGetValue(clip, out var m) && m.Version == clip.Version) return (m.Rot, m.Pos);
        var rot = Map(clip, clip.RotationBones);
        var pos = Map(clip, clip.PositionBones);
        _maps[clip] = (rot, pos, clip.Version);
        return (rot, pos);
    }

    /// <summary>Binds the rig and maps a clip's bones now (one an override will play later, say), so switching to it
    /// mid-game allocates nothing.</summary>
    public void Prepare(AnimationClip clip)
    {
        if (clip == null) return;
        if (_rig == null)
        {
            if (GameObjectOrNull == null || GameObjectOrNull.IsDestroyed) return;
            _rig = Rig.Bind(Transform);
        }
        // Only the cache is filled. A later ResolveState finds the entry as long as the rig and
        // the clip's Version are the same.
        MapsOf(clip);
    }

    static void Drive(int[] map, bool[] driven)
    {
        for (int k = 0; k < map.Length; k++) if (map[k] >= 0) driven[map[k]] = true;
    }

    int[] Map(AnimationClip clip, List<string> bones)
    {
        if (bones.Count == 0) return Array.Empty<int>();
        var map = new int[bones.Count];
        for (int k = 0; k < bones.Count; k++)
        {
            int i = _rig!.IndexOf(bones[k]);
            // A missing bone keeps its negative entry instead of being dropped, because the map
            // must stay parallel to the clip's curve list.
            map[k] = i;
            if (i < 0) Warn(7, bones[k], $"animator on '{ObjectName}': clip '{clip.Name}' animates bone '{bones[k]}', which the rig lacks");
        }
        return map;
    }

    /// <summary>
    /// Logs once per kind and key for the life of this animator, so a call repeated every frame
    /// can't flood the log. Kinds are 0 no controller, 1 unknown parameter, 2 wrong type, 3 unknown
    /// state, 4 speed, 5 unknown layer, 6 unused override, 7 missing bone. A new warning needs its
    /// own number, or it may be silenced by another.
    /// </summary>
    void Warn(int kind, string key, string message)
    {
        _warned ??= new HashSet<(int, string)>();
        if (!_warned.Add((kind, key))) return;
        GameObjectOrNull?.Runtime.Log.Warn(message);
    }

    /// <summary>
    /// What one state plays on this animator: the clip after overrides, the Version its maps were
    /// made for, and the bone index of each track. The arrays are shared with the _maps cache, so
    /// they must not be modified.
    /// </summary>
    sealed class StateSlots
    {
        public AnimationClip? Clip;
        public int ClipVersion;
        public int[] Rot = Array.Empty<int>();
        public int[] Pos = Array.Empty<int>();
    }

    sealed class LayerRun
    {
        public int State = -1;
        /// <summary>
        /// In clip lengths and unwrapped. Prev is the value before the last step, needed for root
        /// travel and for exit times crossed in a loop.
        /// </summary>
        public float Time, Prev;
        public int From = -1;
        public bool FromSnapshot;
        public float FromTime, FromPrev;
        /// <summary>Cross-fade progress and length in seconds; a length of 0 means no fade.</summary>
        public float Elapsed, Duration;
        public float Weight;
        public StateSlots[] Slots = Array.Empty<StateSlots>();
        public Quaternion[] Rot = Array.Empty<Quaternion>(), SnapRot = Array.Empty<Quaternion>();
        public Vector3[] Pos = Array.Empty<Vector3>(), SnapPos = Array.Empty<Vector3>();
        /// <summary>
        /// Summed weight per bone for the live pose and the snapshot; 0 means that the matching Rot
        /// or Pos entry holds nothing valid.
        /// </summary>
        public float[] CovR = Array.Empty<float>(), CovP = Array.Empty<float>(), SnapCovR = Array.Empty<float>(), SnapCovP = Array.Empty<float>();

        public void EndTransition() { Duration = 0; Elapsed = 0; From = -1; FromSnapshot = false; }

        public void Size(int n)
        {
            // The arrays are always allocated together, so the length of Rot speaks for all of
            // them.
            if (Rot.Length == n) return;
            Rot = new Quaternion[n]; SnapRot = new Quaternion[n];
            Pos = new Vector3[n]; SnapPos = new Vector3[n];
            CovR = new float[n]; CovP = new float[n]; SnapCovR = new float[n]; SnapCovP = new float[n];
            FromSnapshot = false;
        }
    }
}
