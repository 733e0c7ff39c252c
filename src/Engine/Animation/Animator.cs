/*
 * Runs a small state machine per controller layer and moves each layer's clip time forward.
 * Assigning Controller calls Rebind, which loads the parameter defaults and enters each layer's
 * default state; after that Update calls Advance, which steps the layers in order. A step fires
 * the clip events it passed, stores the new time, calls the sampler and then looks for one
 * transition to take. Play and transitions both go through Enter, so a state starts the same way
 * from either. Event receivers and OnEnter callbacks run inside these steps and may call back into
 * the animator.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters, one current state per layer,
/// transitions on conditions or clip ends, and clip events sent to the object's receivers.
/// States switch at once; the renderer reads parameters and states to pose the model.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Every parameter type is stored as a float: bools and triggers as 0 or 1, integers converted.
    /// An integer beyond 16,777,216 may therefore lose its last digits.
    /// </summary>
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the names the controller declares; Set refuses a name that is missing here, so values
    /// never gains undeclared entries.
    /// </summary>
    private readonly Dictionary<string, AnimatorParameterType> types = new(StringComparer.Ordinal);
    /// <summary>
    /// Not cleared by Rebind, so an unknown name is logged once for the life of the component, not
    /// once a frame.
    /// </summary>
    private readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);

    // Made with the component: the first clip event in play grows no list.
    private readonly List<IAnimationEventReceiver> eventReceivers = new(AnimationEventDispatch.ReceiverRoom);
    /// <summary>
    /// Index i matches controller.Layers[i]. It is sized in Rebind and empty without a controller,
    /// so loops over it need no null check of the controller.
    /// </summary>
    private LayerRuntime[] runtimes = Array.Empty<LayerRuntime>();
    private AnimatorController? controller;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Menus animate while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>When false, disabling resets the states and parameters to their defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => runtimes.Length;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>
    /// The trigger stays at 1 until a transition that names it is taken or ResetTrigger is called,
    /// so it may wait many frames.
    /// </summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// An unknown name reads as 0 without a warning, unlike the setters.
    /// </summary>
    public float GetFloat(string name) => values.GetValueOrDefault(name);

    /// <summary>
    /// Rounds halves to the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(values.GetValueOrDefault(name));

    public bool GetBool(string name) => values.GetValueOrDefault(name) != 0f;

    public bool HasParameter(string name) => types.ContainsKey(name);

    public bool HasState(int layer, string stateName) =>
        controller is not null && layer >= 0 && layer < controller.Layers.Count && controller.Layers[layer].FindState(stateName) is not null;

    /// <summary>Switches a layer (all layers for -1) to a state at a normalised time, at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (var i = 0; i < runtimes.Length; i++)
        {
            if (layer >= 0 && layer != i)
            {
                continue;
            }

            var state = controller!.Layers[i].FindState(stateName);
            if (state is null)
            {
                // With -1 it is normal for some layers to lack the state, so only a layer asked
                // for by number is worth a warning.
                if (layer >= 0)
                {
                    Log.Warning("Animator on " + GameObject.Name + " has no state " + stateName);
                }

                continue;
            }

            // Turns the fraction into seconds: 0.5 of a 2 second clip starts at 1. Events before
            // that point are not fired.
            Enter(i, state, normalizedTime * state.Length);
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        // The default result has a null Name and zeros, so IsName is false for any real state
        // name.
        if (layer < 0 || layer >= runtimes.Length || runtimes[layer].State is null)
        {
            return default;
        }

        var r = runtimes[layer];
        var length = r.State!.Length;
        // Time wraps in a looping clip, so the fraction covers the current lap only; a clip of
        // zero length counts as finished.
        return new AnimatorStateInfo(r.State.Name, length, r.State.Speed * Speed, length > 0 ? r.Time / length : 1f);
    }

    /// <summary>Back to the default states and parameter values.</summary>
    public void Rebind()
    {
        // Parameters are loaded before any state is entered, because an OnEnter callback may set
        // them and loading later would overwrite its values.
        values.Clear();
        types.Clear();
        if (controller is null)
        {
            runtimes = Array.Empty<LayerRuntime>();
            return;
        }

        var parameters = controller.Parameters;
        for (var i = 0; i < parameters.Count; i++)
        {
            var (name, type, defaultValue) = parameters[i];
            types[name] = type;
            values[name] = defaultValue;
        }

        // An animator enabled again (a pooled or re-shown object) starts its layers afresh in the same runtimes.
        if (runtimes.Length != controller.Layers.Count)
        {
            runtimes = new LayerRuntime[controller.Layers.Count];
        }

        for (var i = 0; i < runtimes.Length; i++)
        {
            // A freshly made array holds nulls, which get new runtimes; existing ones are wiped
            // and used again without allocating.
            runtimes[i] = runtimes[i] is { } kept ? kept.Reset() : new LayerRuntime();
            var state = controller.Layers[i].DefaultState;
            if (state is not null)
            {
                Enter(i, state, 0f);
            }
        }
    }

    /// <summary>Advances every layer by a time step (the world calls it each frame via Update).</summary>
    public void Advance(float deltaTime)
    {
        if (controller is null)
        {
            return;
        }

        for (var i = 0; i < runtimes.Length; i++)
        {
            AdvanceLayer(i, deltaTime * Speed);
        }
    }

    protected internal override void OnEnable()
    {
        // The reset happens on enabling, not on disabling, so the old values can still be read
        // while disabled, and parameters set before this call return to their defaults.
        if (!KeepStateOnDisable && controller is not null)
        {
            Rebind();
        }
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (!types.TryGetValue(name, out var known))
        {
            if (warnedUnknown.Add(name))
            {
                // A parameter may be set before the component is attached to an object, hence the
                // null check on GameObject.
                Log.Warning("Animator on " + (GameObject?.Name ?? "?") + " has no parameter " + name);
            }

            return;
        }

        // The one mismatch allowed is SetTrigger on a Bool, which sets it to true. It then stays
        // true, since ConsumeTriggers clears only parameters declared as triggers.
        if (known != type && !(known == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger))
        {
            Log.Warning("Animator parameter " + name + " is a " + known + ", not a " + type);
            return;
        }

        values[name] = value;
    }

    /// <summary>
    /// The runtime is filled in before OnEnter runs, so the callback already sees the new state as
    /// current. The sampler is called at once so that the first pose doesn't wait for the next
    /// step.
    /// </summary>
    private void Enter(int layer, AnimatorState state, float time)
    {
        var r = runtimes[layer];
        r.State = state;
        r.Time = time;
        r.FreshEntry = true;
        state.OnEnter?.Invoke(this);
        state.Clip.Sampler?.Invoke(time);
    }

    private void AdvanceLayer(int layer, float delta)
    {
        var r = runtimes[layer];
        if (r.State is null)
        {
            return;
        }

        var state = r.State;
        var clip = state.Clip;
        var from = r.Time;
        var to = from + delta * state.Speed;
        // A step covers times after from up to and including to, so an event on a boundary fires
        // once. The first step after entry also includes from, or an event at time 0 would be
        // missed.
        var includeFrom = r.FreshEntry;
        r.FreshEntry = false;

        // A step over the end is split in two. With length 1, from 0.9 and to 1.2, it fires events
        // after 0.9 up to 1, wraps to about 0.2, then fires those from 0 to 0.2.
        if (clip.Loop && clip.Length > 0 && to >= clip.Length)
        {
            AnimationEventDispatch.FireBetween(GameObject, clip, from, clip.Length, includeFrom, eventReceivers);
            to %= clip.Length;
            AnimationEventDispatch.FireBetween(GameObject, clip, 0f, to, includeFrom: true, eventReceivers);
            r.Loops++;
        }
        else
        {
            var clamped = Math.Min(to, clip.Length);
            // A finished clip rests at its length, so clamped equals from and its end event
            // doesn't fire again every frame.
            if (clamped > from || includeFrom)
            {
                AnimationEventDispatch.FireBetween(GameObject, clip, from, clamped, includeFrom, eventReceivers);
            }

            // Stopping exactly at the length makes the played fraction 1, which lets a transition
            // with exit time 1 go ahead.
            to = clip.Loop ? to : Math.Min(to, clip.Length);
        }

        // Enter has already set the time for the new state, and writing this step's time would
        // overwrite it.
        if (r.State != state)
        {
            return; // an event switched the state
        }

        r.Time = to;
        clip.Sampler?.Invoke(to);
        TryTransition(layer, r);
    }

    /// <summary>
    /// Transitions are tried in the order they were added and the first that qualifies ends the
    /// search, so order is priority and a layer takes at most one per step.
    /// </summary>
    private void TryTransition(int layer, LayerRuntime r)
    {
        var transitions = controller!.Layers[layer].Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && t.From != r.State!.Name)
            {
                continue;
            }

            // Without this an any-state transition whose condition stays true would restart its
            // target on each step.
            if (t.From is null && !t.CanTransitionToSelf && t.To == r.State!.Name)
            {
                continue;
            }

            if (t.ExitTime is { } exit)
            {
                var length = r.State!.Length;
                // Whole laps are added to the fraction: 1 second into the second lap of a 2 second
                // clip is 0.5 + 1 = 1.5, which passes an exit time of 1.25 but not 1.75.
                var played = length > 0 ? r.Time / length + r.Loops : 1f;
                if (played < exit)
                {
                    continue;
                }
            }

            if (!ConditionsHold(t.Conditions))
            {
                continue;
            }

            // Consumed before Enter, so a trigger set again by the new state's OnEnter survives.
            ConsumeTriggers(t.Conditions);
            var next = controller.Layers[layer].FindState(t.To);
            if (next is not null)
            {
                // Laps of the old state must not count towards the exit times of the new one.
                r.Loops = 0;
                Enter(layer, next, 0f);
            }

            return;
        }
    }

    /// <summary>
    /// All conditions must hold, and an empty list does, which is how a transition can depend on
    /// its exit time alone. Equality allows a gap below 0.0001, since values are floats.
    /// </summary>
    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            var v = values.GetValueOrDefault(c.Parameter);
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (types.TryGetValue(c.Parameter, out var type) && type == AnimatorParameterType.Trigger)
            {
                values[c.Parameter] = 0f;
            }
        }
    }

    /// <summary>
    /// Must stay a class: AdvanceLayer keeps a reference while events run and has to see what Enter
    /// writes to the same object.
    /// </summary>
    private sealed class LayerRuntime
    {
        public AnimatorState? State { get; set; }

        public float Time { get; set; }

        public bool FreshEntry { get; set; }

        public int Loops { get; set; }

        public LayerRuntime Reset()
        {
            State = null;
            Time = 0f;
            FreshEntry = false;
            Loops = 0;
            return this;
        }
    }
}
