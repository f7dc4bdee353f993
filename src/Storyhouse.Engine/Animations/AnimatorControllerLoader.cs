/*
 * Turns the JSON of a controller file into an AnimatorController, stopping at the first fault with
 * a message that carries the file and a path such as "$.states[1].clip". Load parses the file and
 * hands its root to Read, which works in passes: parameters while it walks the top-level keys,
 * then states, then transitions, then the default state. The order matters because transitions
 * look up states and parameters by name, and the file may list its keys in any order. The helpers
 * share no fields; they fill the controller passed to them and send their faults through the
 * ReadContext. Behaviours are kept as factories that run again after loading, so they must not
 * depend on the parsed document.
 */
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Animations;

/// <summary>Reads ".controller" files (format on <see cref="AnimatorController"/>), checking every name they use.</summary>
internal sealed class AnimatorControllerLoader : IAssetLoader
{
    public string Extension => AnimatorController.Extension;

    public Type AssetType => typeof(AnimatorController);

    /// <summary>
    /// The parsed document is disposed when this returns, so nothing the controller keeps may hold
    /// a JsonElement of it; ReadState clones the ones it needs later. The display name that
    /// ParseFile gives back serves both as the file in fault messages and as the referrer when a
    /// referenced asset is loaded.
    /// </summary>
    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var ctx = new ReadContext
        {
            File = display,
            ResolveAsset = (path, type, location) => resources.LoadReferenced(path, type, display, location),
        };
        return Read(doc.RootElement, ctx);
    }

    /// <summary>
    /// Builds the controller from an already parsed root. A fault throws out of here, so a
    /// half-filled controller is not returned, and the helpers may add things before they have
    /// finished checking them.
    /// </summary>
    internal static AnimatorController Read(JsonElement root, ReadContext ctx)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw ValueReader.Fault(ctx, "$", "a controller is an object with \"parameters\", \"states\" and \"defaultState\"");
        var controller = new AnimatorController { SourceFile = ctx.File };
        // Only remembered during the walk over the keys: conditions look up parameters, and
        // "parameters" may come after these keys in the file.
        JsonElement? states = null, anyState = null;
        string? defaultState = null;
        foreach (var p in root.EnumerateObject())
        {
            var at = "$." + p.Name;
            switch (p.Name)
            {
                case "parameters": ReadParameters(controller, p.Value, at, ctx); break;
                case "states": states = p.Value; break;
                case "anyStateTransitions": anyState = p.Value; break;
                case "defaultState": defaultState = (string?)ValueReader.Read(p.Value, typeof(string), at, ctx); break;
                default:
                    throw ValueReader.Fault(ctx, at, $"unknown key '{p.Name}'; a controller has \"parameters\", \"states\", \"defaultState\" and \"anyStateTransitions\"");
            }
        }

        // States first, so transitions may name states declared after them.
        var transitionLists = new List<(AnimatorState, JsonElement, string)>();
        // A missing "states" key skips this block and ends in the same fault as an empty list,
        // just below.
        if (states is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw ValueReader.Fault(ctx, "$.states", "expected a list of states");
            var i = 0;
            foreach (var s in list.EnumerateArray())
            {
                var at = $"$.states[{i++}]";
                if (ReadState(controller, s, at, ctx) is { } transitions)
                    transitionLists.Add(transitions);
            }
        }
        if (controller.States.Count == 0)
            throw ValueReader.Fault(ctx, "$.states", "a controller needs at least one state");
        // The lambda ties the shared reader to this state's own list. Transitions are added in
        // file order.
        foreach (var (state, e, at) in transitionLists)
            ReadTransitions(controller, e, at, ctx, t => state.AddTransition(t), anyState: false);
        if (anyState is { } any)
            ReadTransitions(controller, any, "$.anyStateTransitions", ctx, controller.AddAnyStateTransition, anyState: true);
        // Looked up last, when the states exist. Without a name the property stays unset, and
        // DefaultState then falls back to the first state.
        if (defaultState is not null)
            controller.DefaultState = controller.FindState(defaultState)
                ?? throw ValueReader.Fault(ctx, "$.defaultState", $"there is no state named '{defaultState}'");
        return controller;
    }

    /// <summary>
    /// Runs before any condition is read. An element's location uses its zero-based index, so a
    /// fault in the second parameter is reported under "$.parameters[1]".
    /// </summary>
    private static void ReadParameters(AnimatorController controller, JsonElement e, string location, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(ctx, location, "expected a list of parameters");
        var i = 0;
        foreach (var p in e.EnumerateArray())
        {
            var at = $"{location}[{i++}]";
            Expect(p, at, ctx, "name", "type", "default");
            var name = RequiredString(p, "name", at, ctx);
            if (!p.TryGetProperty("type", out var typeValue))
                throw ValueReader.Fault(ctx, at, "a parameter needs a \"type\": Float, Int, Bool or Trigger");
            var type = (AnimatorControllerParameterType)ValueReader.Read(typeValue, typeof(AnimatorControllerParameterType), at + ".type", ctx)!;
            var value = 0f;
            if (p.TryGetProperty("default", out var d))
            {
                // The mere presence of the key is a fault for a trigger, whatever its value.
                if (type == AnimatorControllerParameterType.Trigger)
                    throw ValueReader.Fault(ctx, at + ".default", "a trigger starts unset; it has no default");
                // Defaults of the three remaining types end up in one float: true becomes 1, false
                // 0, and an Int is read as an int and then widened. Whole numbers beyond 16777216
                // can lose precision there; 16777217 becomes 16777216.
                value = type == AnimatorControllerParameterType.Bool
                    ? ((bool)ValueReader.Read(d, typeof(bool), at + ".default", ctx)! ? 1f : 0f)
                    : type == AnimatorControllerParameterType.Int
                        ? (int)ValueReader.Read(d, typeof(int), at + ".default", ctx)!
                        : (float)ValueReader.Read(d, typeof(float), at + ".default", ctx)!;
            }
            // AddParameter refuses duplicates too, but its ArgumentException would not name the
            // file or the place.
            if (controller.FindParameter(name) is not null)
                throw ValueReader.Fault(ctx, at + ".name", $"a second parameter named '{name}'");
            controller.AddParameter(name, type, value);
        }
    }

    /// <summary>
    /// Adds one state with its clip, speed and behaviours, but hands its "transitions" back unread,
    /// with the state and their location, because their destinations may not exist yet. Null means
    /// the state has no such key.
    /// </summary>
    private static (AnimatorState, JsonElement, string)? ReadState(AnimatorController controller, JsonElement e, string at, ReadContext ctx)
    {
        Expect(e, at, ctx, "name", "clip", "speed", "behaviours", "transitions");
        var name = RequiredString(e, "name", at, ctx);
        if (controller.FindState(name) is not null)
            throw ValueReader.Fault(ctx, at + ".name", $"a second state named '{name}'");
        var state = controller.AddState(name);
        if (e.TryGetProperty("clip", out var clip))
            state.Clip = (AnimationClip?)ValueReader.Read(clip, typeof(AnimationClip), at + ".clip", ctx);
        if (e.TryGetProperty("speed", out var speed))
        {
            state.Speed = (float)ValueReader.Read(speed, typeof(float), at + ".speed", ctx)!;
            // Rejects NaN and the infinities only; zero and negative speeds pass.
            if (!float.IsFinite(state.Speed))
                throw ValueReader.Fault(ctx, at + ".speed", "a speed must be a finite number");
        }
        if (e.TryGetProperty("behaviours", out var behaviours))
        {
            if (behaviours.ValueKind != JsonValueKind.Array)
                throw ValueReader.Fault(ctx, at + ".behaviours", "expected a list of behaviours");
            var i = 0;
            foreach (var b in behaviours.EnumerateArray())
            {
                var bat = $"{at}.behaviours[{i++}]";
                // The factory below runs again whenever CreateBehaviours is called, after Load has
                // disposed the document. A clone outlives it; the plain element would throw
                // ObjectDisposedException.
                var json = b.Clone();
                // Reads the JSON afresh on each call, so animators don't share an instance. It
                // captures this iteration's own json and location, and keeps ctx alive as long as
                // the state.
                StateMachineBehaviour Create() => (StateMachineBehaviour?)ValueReader.Read(json, typeof(StateMachineBehaviour), bat, ctx)
                    ?? throw ValueReader.Fault(ctx, bat, "expected a behaviour, not null");
                Create(); // every fault shows now, when the controller loads
                state.AddBehaviour(Create);
            }
        }
        return e.TryGetProperty("transitions", out var transitions) ? (state, transitions, at + ".transitions") : null;
    }

    /// <summary>
    /// Serves both kinds of transition: add creates one in the right list, and anyState decides
    /// whether "canTransitionToSelf" is a known key. The states and parameters must already be in
    /// the controller.
    /// </summary>
    private static void ReadTransitions(AnimatorController controller, JsonElement e, string location, ReadContext ctx,
        Func<AnimatorState, AnimatorStateTransition> add, bool anyState)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(ctx, location, "expected a list of transitions");
        var i = 0;
        foreach (var t in e.EnumerateArray())
        {
            var at = $"{location}[{i++}]";
            if (anyState)
                Expect(t, at, ctx, "to", "conditions", "exitTime", "canTransitionToSelf");
            else
                Expect(t, at, ctx, "to", "conditions", "exitTime");
            var to = RequiredString(t, "to", at, ctx);
            var destination = controller.FindState(to) ?? throw ValueReader.Fault(ctx, at + ".to", $"there is no state named '{to}'");
            var transition = add(destination);
            if (t.TryGetProperty("exitTime", out var exit))
            {
                // Giving the key is what turns the exit time on; without it, ExitTime keeps its
                // default of 1 but HasExitTime stays false.
                transition.HasExitTime = true;
                transition.ExitTime = (float)ValueReader.Read(exit, typeof(float), at + ".exitTime", ctx)!;
                // Written as a negated comparison so that NaN, for which any comparison is false,
                // is caught as well. 0 and 2.5 pass, -0.1 does not.
                if (!(transition.ExitTime >= 0f) || !float.IsFinite(transition.ExitTime))
                    throw ValueReader.Fault(ctx, at + ".exitTime", "an exit time is a normalized time, 0 or more");
            }
            if (t.TryGetProperty("canTransitionToSelf", out var self))
                transition.CanTransitionToSelf = (bool)ValueReader.Read(self, typeof(bool), at + ".canTransitionToSelf", ctx)!;
            if (t.TryGetProperty("conditions", out var conditions))
                ReadConditions(controller, transition, conditions, at + ".conditions", ctx);
            // Checked after both keys are read, and by count, so an empty "conditions" list is the
            // same as none. Such a transition would have nothing to wait for.
            if (transition.Conditions.Count == 0 && !transition.HasExitTime)
                throw ValueReader.Fault(ctx, at, "a transition needs \"conditions\", an \"exitTime\", or both");
        }
    }

    /// <summary>
    /// Adds the conditions to the transition in file order. The type of the named parameter decides
    /// which modes are allowed and whether "mode" may be left out.
    /// </summary>
    private static void ReadConditions(AnimatorController controller, AnimatorStateTransition transition, JsonElement e, string location, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(ctx, location, "expected a list of conditions");
        var i = 0;
        foreach (var c in e.EnumerateArray())
        {
            var at = $"{location}[{i++}]";
            Expect(c, at, ctx, "parameter", "mode", "threshold");
            var name = RequiredString(c, "parameter", at, ctx);
            var parameter = controller.FindParameter(name)
                ?? throw ValueReader.Fault(ctx, at + ".parameter", $"there is no parameter named '{name}'");
            AnimatorConditionMode mode;
            if (c.TryGetProperty("mode", out var m))
            {
                var text = (string?)ValueReader.Read(m, typeof(string), at + ".mode", ctx);
                // Matching is case-sensitive, and a null text falls to the fault too.
                mode = text switch
                {
                    "If" => AnimatorConditionMode.If,
                    "IfNot" => AnimatorConditionMode.IfNot,
                    "Greater" => AnimatorConditionMode.Greater,
                    "Less" => AnimatorConditionMode.Less,
                    "Equals" or "Equal" => AnimatorConditionMode.Equal,
                    "NotEqual" => AnimatorConditionMode.NotEqual,
                    _ => throw ValueReader.Fault(ctx, at + ".mode", "expected If, IfNot, Greater, Less, Equals or NotEqual"),
                };
            }
            else if (parameter.Type is AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool)
            {
                mode = AnimatorConditionMode.If;
            }
            else
            {
                throw ValueReader.Fault(ctx, at, $"'{name}' is a number: say how to compare it with \"mode\" and \"threshold\"");
            }
            // The last arm is Int, which takes Greater, Less, Equal and NotEqual. Float has no
            // equality test, so "Equals" on a Float parameter is a fault, as is "IfNot" on a
            // trigger.
            var allowed = parameter.Type switch
            {
                AnimatorControllerParameterType.Trigger => mode == AnimatorConditionMode.If,
                AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                _ => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
            };
            if (!allowed)
                throw ValueReader.Fault(ctx, at + ".mode", $"'{name}' is a {parameter.Type} parameter: {mode} does not apply to it");
            // Left out, the threshold is 0, so "Greater" alone tests for more than 0. It is read
            // as a float for Int parameters too.
            var threshold = c.TryGetProperty("threshold", out var th) ? (float)ValueReader.Read(th, typeof(float), at + ".threshold", ctx)! : 0f;
            transition.AddCondition(mode, name, threshold);
        }
    }

    /// <summary>
    /// Must come before any TryGetProperty on the element, which throws InvalidOperationException
    /// when it is not an object. Unknown keys are faults, so a misspelt "exittime" is reported
    /// instead of ignored; the comparison is case-sensitive.
    /// </summary>
    private static void Expect(JsonElement e, string at, ReadContext ctx, params string[] keys)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw ValueReader.Fault(ctx, at, $"expected an object with {string.Join(", ", keys.Select(k => $"\"{k}\""))}");
        foreach (var p in e.EnumerateObject())
        {
            if (!keys.Contains(p.Name))
                throw ValueReader.Fault(ctx, $"{at}.{p.Name}", $"unknown key '{p.Name}'; expected {string.Join(", ", keys.Select(k => $"\"{k}\""))}");
        }
    }

    /// <summary>
    /// The result is neither null nor empty, which AddParameter and AddState demand of a name. A
    /// string of spaces passes.
    /// </summary>
    private static string RequiredString(JsonElement e, string key, string at, ReadContext ctx)
    {
        if (!e.TryGetProperty(key, out var v))
            throw ValueReader.Fault(ctx, at, $"\"{key}\" is missing");
        var s = (string?)ValueReader.Read(v, typeof(string), $"{at}.{key}", ctx);
        if (string.IsNullOrEmpty(s))
            throw ValueReader.Fault(ctx, $"{at}.{key}", $"\"{key}\" cannot be empty");
        return s;
    }
}
