/*
 * Turns a JSON description into an InputActionAsset, walking it top down: the root object, then
 * each map with its actions and bindings, then the control schemes. Within a map the actions come
 * first, because every binding is attached to an action looked up by name. Malformed structure
 * throws FormatException and yields no asset, while a binding that can't be attached is logged and
 * left out. The result has no devices yet; InputActionAsset.FromJson binds them afterwards.
 */
using System.Text.Json;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>Reads the action description format. Structure errors throw (the text is embedded); bad bindings only warn.</summary>
internal static class InputActionJson
{
    /// <summary>
    /// Lets hand-edited descriptions keep comments and trailing commas, which JsonDocument rejects
    /// by default.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static InputActionAsset Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            // Rethrown as FormatException so callers handle one exception type for bad syntax and
            // bad structure; the JSON error stays as the inner exception.
            throw new FormatException($"Input action description is not valid JSON: {e.Message}", e);
        }
        // The elements read below are views into the document, so all parsing finishes inside this
        // block; the asset keeps only strings and its own objects.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"Input action description must be a JSON object, not {root.ValueKind}.");
            var asset = new InputActionAsset(Str(root, "name"));
            if (!root.TryGetProperty("maps", out JsonElement maps) || maps.ValueKind != JsonValueKind.Array)
                throw new FormatException($"Input action description '{asset.Name}' has no \"maps\" array.");

            int mi = 0;
            // Each map is added before the next is parsed, which is what lets ParseMap detect a
            // repeated name.
            foreach (JsonElement m in maps.EnumerateArray())
                asset.maps.Add(ParseMap(asset, m, mi++));
            // Schemes are optional: a missing or non-array value leaves the list empty, unlike
            // "maps", which must be present.
            if (root.TryGetProperty("controlSchemes", out JsonElement schemes) && schemes.ValueKind == JsonValueKind.Array)
                foreach (JsonElement s in schemes.EnumerateArray()) asset.schemes.Add(ParseScheme(s));
            return asset;
        }
    }

    static InputActionMap ParseMap(InputActionAsset asset, JsonElement m, int index)
    {
        if (m.ValueKind != JsonValueKind.Object) throw new FormatException($"Input map {index} of '{asset.Name}' is not an object.");
        string name = Str(m, "name");
        if (name.Length == 0) throw new FormatException($"Input map {index} of '{asset.Name}' has no name.");
        // InputActionAsset.FindAction splits "Map/Action" at the first slash, so a map name
        // holding one could never be reached by path.
        if (name.Contains('/')) throw new FormatException($"Input map name '{name}' of '{asset.Name}' contains '/'.");
        // FindActionMap also compares ids, so a name equal to an earlier map's id is refused too.
        if (asset.FindActionMap(name) is not null) throw new FormatException($"Input map '{name}' appears twice in '{asset.Name}'.");
        var map = new InputActionMap(asset, name, Str(m, "id"));

        if (m.TryGetProperty("actions", out JsonElement actions) && actions.ValueKind == JsonValueKind.Array)
        {
            int ai = 0;
            foreach (JsonElement a in actions.EnumerateArray()) map.actions.Add(ParseAction(map, a, ai++));
        }

        if (m.TryGetProperty("bindings", out JsonElement bindings) && bindings.ValueKind == JsonValueKind.Array)
        {
            // The last accepted composite, to which the following parts belong. A part has to name
            // the same action, so a composite and its parts stay together in the action's binding
            // list.
            InputBinding? composite = null;
            int bi = 0;
            foreach (JsonElement b in bindings.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object) throw new FormatException($"Binding {bi} of input map '{name}' is not an object.");
                bool isComposite = Bool(b, "isComposite");
                bool isPart = !isComposite && Bool(b, "isPartOfComposite");
                string actionName = Str(b, "action");
                // A part may leave out its action and inherit the composite's; for example, "up"
                // after a "2DVector" bound to Move also goes to Move.
                if (isPart && actionName.Length == 0 && composite is not null) actionName = composite.Action.Name;
                var binding = new InputBinding(Str(b, "name"), Str(b, "id"), Str(b, "path"), actionName, Str(b, "groups"),
                    Str(b, "interactions"), Str(b, "processors"), isComposite, isPart);

                InputAction? action = FindInMap(map, actionName);
                // Also catches a part whose action is unknown, since a null action differs from
                // the composite's.
                if (isPart && (composite is null || composite.Action != action))
                {
                    Log.Warning($"Input binding {bi} of map '{name}' ('{binding.Path}') is a composite part without its composite; ignored.");
                    bi++;
                    continue;
                }
                if (action is null)
                {
                    Log.Warning($"Input binding {bi} of map '{name}' ('{binding.Path}') names action '{actionName}', which the map lacks; ignored.");
                    // Forgetting the previous composite keeps the parts of this dropped one from
                    // joining it.
                    if (isComposite) composite = null;
                    bi++;
                    continue;
                }
                // The action is set before Resolve, whose warnings print Action.FullName. A
                // binding with an unknown path is still added, so an override can replace that
                // path later.
                binding.Action = action;
                binding.Resolve();
                action.bindings.Add(binding);
                map.bindings.Add(binding);
                if (isComposite) composite = binding;
                else if (!isPart) composite = null;
                // Skipped bindings are counted as well, so the index in a warning is the position
                // in the JSON array.
                bi++;
            }
        }
        return map;
    }

    /// <summary>
    /// Accepts "Fire" or "Player/Fire". Inside map "Player" both find Fire, but a prefix naming
    /// another map gives null, so a binding can't reach across maps.
    /// </summary>
    static InputAction? FindInMap(InputActionMap map, string actionName)
    {
        if (actionName.Length == 0) return null;
        int slash = actionName.IndexOf('/');
        if (slash >= 0)
        {
            if (!string.Equals(actionName[..slash], map.Name, StringComparison.OrdinalIgnoreCase)) return null;
            actionName = actionName[(slash + 1)..];
        }
        return map.FindAction(actionName);
    }

    static InputAction ParseAction(InputActionMap map, JsonElement a, int index)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new FormatException($"Action {index} of input map '{map.Name}' is not an object.");
        string name = Str(a, "name");
        if (name.Length == 0) throw new FormatException($"Action {index} of input map '{map.Name}' has no name.");
        if (map.FindAction(name) is not null) throw new FormatException($"Action '{name}' appears twice in input map '{map.Name}'.");
        string typeText = Str(a, "type");
        // Case is ignored and a missing type means Value; any other text throws.
        InputActionType type = typeText.ToLowerInvariant() switch
        {
            "button" => InputActionType.Button,
            "value" or "" => InputActionType.Value,
            "passthrough" => InputActionType.PassThrough,
            _ => throw new FormatException($"Action '{map.Name}/{name}' has type '{typeText}'; expected Button, Value or PassThrough."),
        };
        return new InputAction(map, name, Str(a, "id"), type, Str(a, "expectedControlType"), Bool(a, "initialStateCheck"),
            Str(a, "interactions"), Str(a, "processors"));
    }

    static InputControlScheme ParseScheme(JsonElement s)
    {
        var devices = new List<string>();
        if (s.ValueKind == JsonValueKind.Object && s.TryGetProperty("devices", out JsonElement d) && d.ValueKind == JsonValueKind.Array)
            foreach (JsonElement e in d.EnumerateArray())
            {
                // A device entry is either a plain string or an object with "devicePath"; entries
                // that yield no text are skipped.
                string path = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : Str(e, "devicePath");
                if (path.Length > 0) devices.Add(path);
            }
        return new InputControlScheme(Str(s, "name"), Str(s, "bindingGroup"), devices);
    }

    /// <summary>
    /// Missing and null fields both read as an empty string, so callers test Length rather than
    /// null. A value of another type throws: "name": 5 is an error, not "5".
    /// </summary>
    static string Str(JsonElement obj, string property)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(property, out JsonElement v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => throw new FormatException($"Input description field \"{property}\" must be a string, found {v.GetRawText()}."),
        };
    }

    /// <summary>
    /// The caller must have checked that obj is an object, since TryGetProperty throws on other
    /// kinds. Missing or null reads as false, and the text "True" is accepted as true, but "yes" or
    /// 1 throws.
    /// </summary>
    static bool Bool(JsonElement obj, string property)
    {
        if (!obj.TryGetProperty(property, out JsonElement v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out bool b) => b,
            _ => throw new FormatException($"Input description field \"{property}\" must be true or false, found {v.GetRawText()}."),
        };
    }
}
