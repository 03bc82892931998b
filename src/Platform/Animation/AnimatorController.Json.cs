/*
 * Builds an AnimatorController from JSON, turning bad content into errors that carry a field path
 * such as "layers[0].states[2].speed". The public overload parses the text and hands the root
 * element to the internal one, which creates the controller, reads the parameters, and then fills
 * the layers one by one. Within a layer the order is states, default state, transitions, because
 * the later steps look up by name what the earlier ones added. One JsonFields object, passed to
 * the helper methods, reads the fields and makes the errors. The first error ends the read, so a
 * caller gets a complete controller or an exception.
 */
using System.Text.Json;

namespace ZentryStrike.Platform.Animation;

public sealed partial class AnimatorController
{
    /// <summary>
    /// Reads a controller from its JSON form (described in content/README.md under "Animator controllers").
    /// Clips are named by resource path and fetched through <paramref name="loadClip"/> (null: not found).
    /// Bad content throws <see cref="AnimationFormatException"/> naming <paramref name="sourceName"/> and the field.
    /// </summary>
    public static AnimatorController FromJson(string json, string sourceName, Func<string, AnimationClip?> loadClip)
    {
        ArgumentNullException.ThrowIfNull(sourceName);
        ArgumentNullException.ThrowIfNull(loadClip);
        // The document is disposed when this method returns, so the controller may keep strings
        // and numbers read from it, but no JsonElement.
        using var doc = JsonFields.Parse(json, sourceName);
        return FromJson(doc.RootElement, sourceName, loadClip);
    }

    /// <summary>
    /// Reads an element that is already parsed; the caller owns its document and must keep it open
    /// until this returns.
    /// </summary>
    internal static AnimatorController FromJson(JsonElement root, string sourceName, Func<string, AnimationClip?> loadClip)
    {
        var j = new JsonFields(sourceName);
        j.ExpectObject(root, null);
        j.OnlyKnown(root, "", "name", "parameters", "layers");
        // An unnamed controller takes its source's file name: "anim/hero.json" gives "hero".
        string name = j.String(root, "", "name", required: false) ?? Path.GetFileNameWithoutExtension(sourceName);
        var layers = j.Array(root, "", "layers", required: true)!.Value;
        // The controller's constructor creates the base layer and a layer's name has no setter, so
        // the first layer's name is read ahead of the rest of that layer. An empty array gets past
        // this point and is refused after the parameters are read.
        string baseName = "Base Layer";
        if (layers.GetArrayLength() > 0)
        {
            j.ExpectObject(layers[0], "layers[0]");
            baseName = j.String(layers[0], "layers[0]", "name", required: false) ?? baseName;
        }
        var controller = new AnimatorController(name, baseName);

        // Parameters come before the layers because a condition is accepted only if its parameter
        // already exists with a fitting type.
        if (j.Array(root, "", "parameters") is { } parameters)
        {
            int i = 0;
            foreach (var p in parameters.EnumerateArray())
                ReadParameter(j, controller, p, $"parameters[{i++}]");
        }

        if (layers.GetArrayLength() == 0) throw j.Error("layers", "needs at least one layer");
        for (int li = 0; li < layers.GetArrayLength(); li++)
        {
            string at = $"layers[{li}]";
            var l = layers[li];
            j.ExpectObject(l, at);
            j.OnlyKnown(l, at, "name", "weight", "ikPass", "default", "states", "transitions");
            AnimatorControllerLayer layer;
            // The constructor already made layer 0, so only later layers are added and must have a
            // name. The duplicate test covers the base layer too: if the first layer is unnamed, a
            // second one called "Base Layer" is refused.
            if (li == 0) layer = controller.baseLayer;
            else
            {
                string layerName = j.String(l, at, "name", required: true)!;
                if (controller.layers.Any(x => x.name == layerName)) throw j.Error(at + ".name", $"layer \"{layerName}\" is listed twice");
                layer = controller.AddLayer(layerName);
            }
            float weight = j.Number(l, at, "weight", 1f);
            // Written as a negated range so that NaN, which fails both comparisons, is refused as
            // well. The setter tests the same range, but its exception would not name the field.
            if (!(weight >= 0f && weight <= 1f)) throw j.Error(at + ".weight", "must be between 0 and 1");
            layer.defaultWeight = weight;
            layer.ikPass = j.Bool(l, at, "ikPass", true);

            var states = j.Array(l, at, "states", required: true)!.Value;
            int si = 0;
            foreach (var s in states.EnumerateArray()) ReadState(j, layer, s, $"{at}.states[{si++}]", loadClip);

            // Without this field the layer keeps the default that AddState set, its first state; a
            // layer with no states has none.
            if (j.String(l, at, "default", required: false) is { } defaultName)
                layer.defaultState = layer.FindState(defaultName) ?? throw j.Error(at + ".default", $"layer \"{layer.name}\" has no state \"{defaultName}\"");

            // Read after all the states, so a transition may lead to a state listed further down.
            if (j.Array(l, at, "transitions") is { } transitions)
            {
                int ti = 0;
                foreach (var t in transitions.EnumerateArray()) ReadTransition(j, controller, layer, t, $"{at}.transitions[{ti++}]");
            }
        }
        return controller;
    }

    static void ReadParameter(JsonFields j, AnimatorController controller, JsonElement p, string at)
    {
        j.ExpectObject(p, at);
        j.OnlyKnown(p, at, "name", "type", "default");
        string pname = j.String(p, at, "name", required: true)!;
        string typeName = j.String(p, at, "type", required: true)!;
        // Enum.TryParse also accepts numeric text, so "99" would parse; IsDefined turns away
        // values that match no member.
        if (!Enum.TryParse<AnimatorControllerParameterType>(typeName, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            throw j.Error(at + ".type", $"unknown type \"{typeName}\" (float, int, bool or trigger)");
        if (controller.FindParameter(pname) is not null) throw j.Error(at + ".name", $"parameter \"{pname}\" is listed twice");
        // The test above catches a repeated name; a blank name, or one whose hash matches another
        // parameter's, is refused by AddParameter and reported through Build.
        var parameter = Build(j, at + ".name", () => controller.AddParameter(pname, type));
        if (!p.TryGetProperty("default", out var d)) return;
        switch (type)
        {
            case AnimatorControllerParameterType.Float:
                parameter.defaultFloat = j.Number(d, at + ".default");
                break;
            case AnimatorControllerParameterType.Int:
                float n = j.Number(d, at + ".default");
                // 3 equals its rounded value and passes, while 2.5 rounds to 2 and is refused.
                if (n != MathF.Round(n)) throw j.Error(at + ".default", "expected a whole number");
                parameter.defaultInt = (int)n;
                break;
            case AnimatorControllerParameterType.Bool:
                parameter.defaultBool = j.Bool(p, at, "default", false);
                break;
            default:
                // Merely having the field is the error here, even when its value is false.
                throw j.Error(at + ".default", "a trigger has no default");
        }
    }

    static void ReadState(JsonFields j, AnimatorControllerLayer layer, JsonElement s, string at, Func<string, AnimationClip?> loadClip)
    {
        j.ExpectObject(s, at);
        j.OnlyKnown(s, at, "name", "clip", "speed", "loop", "exitToDefault", "exitDuration");
        string stateName = j.String(s, at, "name", required: true)!;
        if (layer.FindState(stateName) is not null) throw j.Error(at + ".name", $"state \"{stateName}\" is listed twice");
        // A state may have no clip at all, but a clip that is named must load.
        AnimationClip? clip = null;
        if (j.String(s, at, "clip", required: false) is { } clipPath)
            clip = loadClip(clipPath) ?? throw j.Error(at + ".clip", $"clip \"{clipPath}\" could not be loaded");
        var state = Build(j, at + ".name", () => layer.AddState(stateName, clip));
        float speed = j.Number(s, at, "speed", 1f);
        if (!(speed >= 0f)) throw j.Error(at + ".speed", "must be at least 0");
        state.speed = speed;
        // Set only when the field is present, so an omitted loop leaves the value the new state
        // came with. The exit duration gets the same result by using the state's own value as its
        // fallback.
        if (s.TryGetProperty("loop", out _)) state.loop = j.Bool(s, at, "loop", false);
        state.exitToDefault = j.Bool(s, at, "exitToDefault", false);
        float exit = j.Number(s, at, "exitDuration", state.exitDuration);
        if (!(exit >= 0f)) throw j.Error(at + ".exitDuration", "must be at least 0 seconds");
        state.exitDuration = exit;
    }

    static void ReadTransition(JsonFields j, AnimatorController controller, AnimatorControllerLayer layer, JsonElement t, string at)
    {
        j.ExpectObject(t, at);
        j.OnlyKnown(t, at, "from", "to", "trigger", "duration", "canTransitionToSelf", "conditions");
        // Stays null when "from" is absent, which AddTransition takes as any state.
        AnimatorState? from = null;
        if (j.String(t, at, "from", required: false) is { } fromName)
            from = layer.FindState(fromName) ?? throw j.Error(at + ".from", $"layer \"{layer.name}\" has no state \"{fromName}\"");
        string toName = j.String(t, at, "to", required: true)!;
        var to = layer.FindState(toName) ?? throw j.Error(at + ".to", $"layer \"{layer.name}\" has no state \"{toName}\"");
        float duration = j.Number(t, at, "duration", 0f);
        if (!(duration >= 0f)) throw j.Error(at + ".duration", "must be at least 0 seconds");

        var conditions = new List<AnimatorCondition>();
        // This shorthand declares the trigger if needed, so it need not be in the parameter list;
        // a parameter of that name with another type is an error. It becomes the first condition,
        // and any listed ones are added to it.
        if (j.String(t, at, "trigger", required: false) is { } trigger)
        {
            Build(j, at + ".trigger", () => { controller.DeclareTrigger(trigger); return trigger; });
            conditions.Add(new AnimatorCondition(trigger, AnimatorConditionMode.If));
        }
        if (j.Array(t, at, "conditions") is { } list)
        {
            int ci = 0;
            foreach (var c in list.EnumerateArray())
            {
                string cat = $"{at}.conditions[{ci++}]";
                j.ExpectObject(c, cat);
                j.OnlyKnown(c, cat, "parameter", "mode", "threshold");
                string parameter = j.String(c, cat, "parameter", required: true)!;
                string modeName = j.String(c, cat, "mode", required: true)!;
                if (!Enum.TryParse<AnimatorConditionMode>(modeName, ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
                    throw j.Error(cat + ".mode", $"unknown mode \"{modeName}\" (if, ifNot, greater, less, equals, notEqual)");
                // Triggers declared by the shorthand, in this transition or an earlier one, count
                // as declared here; one that only a later transition declares does not.
                if (controller.FindParameter(parameter) is null) throw j.Error(cat + ".parameter", $"no parameter \"{parameter}\" is declared");
                var condition = new AnimatorCondition(parameter, mode, j.Number(c, cat, "threshold", 0f));
                // AddTransition makes this check again, but doing it here ties the error to the
                // exact condition: "greater" on a bool parameter is reported at that condition's
                // mode field.
                Build(j, cat + ".mode", () => { controller.CheckCondition(condition); return condition; });
                conditions.Add(condition);
            }
        }
        if (conditions.Count == 0) throw j.Error(at, "needs a trigger or conditions");
        var transition = layer.AddTransition(from, to, duration, conditions.ToArray());
        transition.canTransitionToSelf = j.Bool(t, at, "canTransitionToSelf", true);
    }

    /// <summary>Runs a builder call, turning its argument complaint into a content error at <paramref name="field"/>.</summary>
    static T Build<T>(JsonFields j, string field, Func<T> build)
    {
        // Subclasses such as ArgumentOutOfRangeException are caught too, while other exceptions
        // pass through. .NET appends the parameter's name to the message, so the ending "
        // (Parameter 'stateName')" is cut off, as it means nothing to a content author.
        try { return build(); }
        catch (ArgumentException e) { throw j.Error(field, e.ParamName is null ? e.Message : e.Message.Replace($" (Parameter '{e.ParamName}')", "")); }
    }
}
