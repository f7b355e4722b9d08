/*
 * Turns a JSON value into an object of a wanted C# type, for the component fields set in the
 * second pass and for positions, rotations and scales in the first. ReadValue picks a reader by
 * type and calls itself for list elements and record members, extending the location each time so
 * that an error names the exact spot. References are looked up in the ids the first pass recorded,
 * or loaded through the cache, which may read another template file inside the same load. Each
 * list is charged to the load's limit before memory is taken for it. Bad data ends the read with a
 * SceneDataException, except for a sound that cannot be loaded, which leaves its field null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Scenes;

/// <summary>Field values: each value is read by the C# type of the field it goes into.</summary>
internal sealed partial class SceneReader
{
    /// <summary>
    /// CheckKeys refuses a key outside these lists, so a new curve or gradient key must be added
    /// here as well as read below.
    /// </summary>
    private static readonly string[] CurveKeys = ["keys", "pre", "post"];
    private static readonly string[] GradientKeys = ["colors", "alphas", "mode"];
    /// <summary>
    /// Static and so shared by all readers: it is touched only under the lock in RecordFields.
    /// </summary>
    private static readonly Dictionary<Type, List<FieldInfo>> RecordFieldCache = new();

    /// <summary>
    /// Returns the value boxed, ready for FieldInfo.SetValue; null comes back only for types that
    /// can hold it. For "_Waves[2]._Speed" the list branch calls this with index 2, the record
    /// branch calls it again with member _Speed, and the number branch ends the chain.
    /// </summary>
    private object? ReadValue(JsonElement v, Type t, DataLocation at)
    {
        // Lists in lists and records in records recurse through here, so the stack is checked at
        // each level and running short becomes an error with a location.
        EnsureStack(at);
        var underlying = Nullable.GetUnderlyingType(t);
        // A nullable field takes null or whatever its inner type takes; reflection accepts the
        // boxed inner value for the nullable field.
        if (underlying is not null) return v.ValueKind == JsonValueKind.Null ? null : ReadValue(v, underlying, at);

        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw at.Expected("a text in quotes", v);
            return v.GetString();
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw at.Expected("true or false", v);
            return v.GetBoolean();
        }
        if (t.IsEnum) return ReadEnum(v, t, at);
        // Reflection does not count decimal as a primitive, so it is named here. Primitives that
        // ReadNumber has no case for, such as char, end in its error.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, at);
        if (t == typeof(Vector2)) { var f = ReadFloats(v, 2, 2, at, "[x, y]"); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = ReadFloats(v, 3, 3, at, "[x, y, z]"); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = ReadFloats(v, 4, 4, at, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            // Rotations are written as three angles; a list of four quaternion components is
            // refused by the length check.
            var f = ReadFloats(v, 3, 3, at, "three angles in degrees [x, y, z]");
            return Rotations.Euler(f[0], f[1], f[2]);
        }
        if (t == typeof(Color)) return ReadColor(v, at);
        if (t == typeof(Color32)) return ReadColor32(v, at);
        if (t == typeof(Rect)) { var f = ReadFloats(v, 4, 4, at, "[x, y, width, height]"); return new Rect(f[0], f[1], f[2], f[3]); }
        if (t == typeof(AnimationCurve)) return v.ValueKind == JsonValueKind.Null ? null : ReadCurve(v, at);
        if (t == typeof(Gradient)) return v.ValueKind == JsonValueKind.Null ? null : ReadGradient(v, at);

        if (t.IsArray)
        {
            // A JSON list has one length, so only arrays of one dimension can be filled; an array
            // of arrays works through recursion.
            if (t.GetArrayRank() != 1) throw at.Error($"a field of type {t.Name} cannot be set from data");
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw at.Expected("a list [...]", v);
            var elementType = t.GetElementType()!;
            // Charged before the array is allocated, so an oversized list fails first. Nested
            // lists add up: 3 lists of 4 numbers cost 3 + 4 + 4 + 4 = 15.
            Spend(v.GetArrayLength(), at, $"this list of {v.GetArrayLength()}");
            var array = Array.CreateInstance(elementType, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                array.SetValue(ReadValue(item, elementType, at.AtIndex(i)), i);
                i++;
            }
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw at.Expected("a list [...]", v);
            var elementType = t.GetGenericArguments()[0];
            Spend(v.GetArrayLength(), at, $"this list of {v.GetArrayLength()}");
            // The length goes to the List constructor as its capacity: the list starts empty and
            // is filled with Add.
            var list = (IList)Activator.CreateInstance(t, v.GetArrayLength())!;
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(ReadValue(item, elementType, at.AtIndex(i++)));
            return list;
        }

        // Tested before the record branch, so an engine object or a loadable asset is always given
        // by reference, even if its type is also marked [Serializable].
        if (typeof(EngineObject).IsAssignableFrom(t) || ResourceLoaders.Handles(t)) return ReadReference(v, t, at);
        // The attribute must stand on the type itself; one on a base class does not open a derived
        // class to data.
        if (t.IsDefined(typeof(SerializableAttribute), inherit: false) && !t.IsAbstract && !t.IsInterface)
            return ReadRecord(v, t, at);
        throw at.Error($"a field of type {t.Name} cannot be set from data");
    }

    private static float ReadFloat(JsonElement v, DataLocation at)
    {
        // Finiteness is tested after the cast, because a number such as 1e39 is a finite double
        // but becomes infinity as a float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d))
            throw at.Expected("a number", v);
        return (float)d;
    }

    /// <summary>
    /// Reads a list of min to max finite numbers. An error shows the whole list against the
    /// expected shape, not the single element that failed.
    /// </summary>
    private static float[] ReadFloats(JsonElement v, int min, int max, DataLocation at, string shape)
    {
        // Anything but a list counts as length -1, so the range test below refuses it too.
        int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;
        if (n < min || n > max) throw at.Expected(shape, v);
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !float.IsFinite((float)d))
                throw at.Expected(shape, v);
            result[i++] = (float)d;
        }
        return result;
    }

    /// <summary>
    /// Converts by the field's exact type, since reflection will not narrow a boxed number when the
    /// field is set.
    /// </summary>
    private static object ReadNumber(JsonElement v, Type t, DataLocation at)
    {
        if (v.ValueKind != JsonValueKind.Number) throw at.Expected(t == typeof(float) || t == typeof(double) ? "a number" : "a whole number", v);
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single:
                return ReadFloat(v, at);
            case TypeCode.Double:
                if (v.TryGetDouble(out double d) && double.IsFinite(d)) return d;
                break;
            case TypeCode.Decimal:
                if (v.TryGetDecimal(out decimal m)) return m;
                break;
            case TypeCode.UInt64:
                // Has its own case because the upper half of the ulong range does not fit the long
                // used for the other whole numbers.
                if (v.TryGetUInt64(out ulong u)) return u;
                break;
            case TypeCode.Int64:
            case TypeCode.Int32:
            case TypeCode.Int16:
            case TypeCode.SByte:
            case TypeCode.UInt32:
            case TypeCode.UInt16:
            case TypeCode.Byte:
                // The remaining whole-number types share one path: read as long, then narrow with
                // a range check. For a byte field, 200 passes, 300 overflows in ChangeType and is
                // reported as not fitting a Byte, and 1.5 already fails here.
                if (v.TryGetInt64(out long l))
                {
                    try
                    {
                        return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
                    }
                    catch (OverflowException)
                    {
                        throw at.Expected($"a whole number that fits a {t.Name}", v);
                    }
                }
                throw at.Expected("a whole number", v);
        }
        throw at.Error($"a field of type {t.Name} cannot be set from data");
    }

    /// <summary>
    /// Accepts a member's name in its exact case, or its number. Errors list the names, so the
    /// data's author can see the choices.
    /// </summary>
    private static object ReadEnum(JsonElement v, Type t, DataLocation at)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), inherit: false);
        string names = string.Join(", ", Enum.GetNames(t));
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // Enum.TryParse would also take digits as text; text that starts with a digit or a
            // sign is turned away, as numbers are to be written without quotes.
            bool numeric = s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] == '-' || s[0] == '+');
            // TryParse also accepts "A, B" and combines the values. A flags enum may have such a
            // mix; for another enum the result must be a defined value.
            if (!numeric && Enum.TryParse(t, s, ignoreCase: false, out var parsed) && (flags || Enum.IsDefined(t, parsed!)))
                return parsed!;
            throw at.Error($"expected one of {names}, got \"{SafePath.Describe(s)}\"");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n))
        {
            var value = Enum.ToObject(t, n);
            // A flags enum takes combinations that have no name of their own, such as 1 | 4 = 5;
            // other enums take only defined values.
            if (flags || Enum.IsDefined(t, value)) return value;
        }
        throw at.Expected($"one of {names}", v);
    }

    /// <summary>
    /// Takes hex text or a list of 3 or 4 numbers. List values are only required to be finite, with
    /// no upper or lower bound, unlike in ReadColor32.
    /// </summary>
    private static Color ReadColor(JsonElement v, DataLocation at)
    {
        // Text that is not valid hex falls through to the error at the end.
        if (v.ValueKind == JsonValueKind.String && TryParseHex(v.GetString()!, out var c32)) return c32.ToColor();
        if (v.ValueKind == JsonValueKind.Array)
        {
            var f = ReadFloats(v, 3, 4, at, "a colour like \"#RRGGBB\" or [r, g, b, a]");
            // Without a fourth number the colour is opaque.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw at.Expected("a colour like \"#RRGGBB\"", v);
    }

    private static Color32 ReadColor32(JsonElement v, DataLocation at)
    {
        if (v.ValueKind == JsonValueKind.String && TryParseHex(v.GetString()!, out var c32)) return c32;
        if (v.ValueKind == JsonValueKind.Array)
        {
            const string Shape = "a colour like \"#RRGGBB\" or [r, g, b, a] of 0..255";
            var f = ReadFloats(v, 3, 4, at, Shape);
            // Only whole numbers from 0 to 255 pass, so the byte casts below lose nothing: 127.5
            // and 256 are both refused.
            foreach (var x in f)
                if (x < 0f || x > 255f || x != MathF.Floor(x)) throw at.Expected(Shape, v);
            return new Color32((byte)f[0], (byte)f[1], (byte)f[2], f.Length == 4 ? (byte)f[3] : (byte)255);
        }
        throw at.Expected("a colour like \"#RRGGBB\"", v);
    }

    /// <summary>
    /// Returns false on malformed text instead of throwing, so that the caller can report it with
    /// its location.
    /// </summary>
    private static bool TryParseHex(string s, out Color32 color)
    {
        color = default;
        // The length includes the '#': 7 is RRGGBB and 9 is RRGGBBAA.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        // AllowHexSpecifier permits neither spaces nor a sign, so each character after the '#'
        // must be a hex digit.
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba)) return false;
        // Six digits leave the top byte free, so the shift drops nothing and makes room for full
        // alpha: "#FF8000" gives 0x00FF8000, then 0xFF8000FF.
        if (s.Length == 7) rgba = (rgba << 8) | 0xFF;
        color = Color32.FromRgba(rgba);
        return true;
    }

    /// <summary>
    /// Every part is optional: a missing "keys", "pre" or "post" leaves what a new AnimationCurve
    /// starts with. ReadValue has already dealt with null.
    /// </summary>
    private AnimationCurve ReadCurve(JsonElement v, DataLocation at)
    {
        if (v.ValueKind != JsonValueKind.Object) throw at.Expected("a curve like { \"keys\": [[t, v, in, out], ...] }", v);
        CheckKeys(v, CurveKeys, at);
        var curve = new AnimationCurve();
        if (v.TryGetProperty("keys", out var keys))
        {
            if (keys.ValueKind != JsonValueKind.Array) throw at.AtMember("keys").Expected("a list of keys [t, v, in, out]", keys);
            Spend(keys.GetArrayLength(), at.AtMember("keys"), $"this list of {keys.GetArrayLength()}");
            var list = new Keyframe[keys.GetArrayLength()];
            int i = 0;
            foreach (var key in keys.EnumerateArray())
            {
                var keyAt = at.AtMember("keys").AtIndex(i);
                int n = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : -1;
                // The two tangents come as a pair, so a key of three numbers is refused.
                if (n is not (2 or 4)) throw keyAt.Expected("a key [time, value] or [time, value, in, out]", key);
                float time = ReadFloat(key[0], keyAt), value = ReadFloat(key[1], keyAt);
                list[i++] = n == 2
                    ? new Keyframe(time, value)
                    : new Keyframe(time, value, ReadTangent(key[2], keyAt), ReadTangent(key[3], keyAt));
            }
            // Assigned once as a whole array, after each key has been read without error.
            curve.Keys = list;
        }
        if (v.TryGetProperty("pre", out var pre)) curve.PreWrapMode = (WrapMode)ReadEnum(pre, typeof(WrapMode), at.AtMember("pre"));
        if (v.TryGetProperty("post", out var post)) curve.PostWrapMode = (WrapMode)ReadEnum(post, typeof(WrapMode), at.AtMember("post"));
        return curve;
    }

    // A step key has an infinite tangent, which JSON cannot write as a number.
    private static float ReadTangent(JsonElement v, DataLocation at)
    {
        // Only these two spellings count; other text reaches the error at the end. ReadFloat
        // refuses numbers too large for a float, so an infinite tangent can come only from the
        // text form.
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        if (v.ValueKind == JsonValueKind.Number) return ReadFloat(v, at);
        throw at.Expected("a tangent (a number, \"Infinity\" or \"-Infinity\")", v);
    }

    private Gradient ReadGradient(JsonElement v, DataLocation at)
    {
        if (v.ValueKind != JsonValueKind.Object) throw at.Expected("a gradient like { \"colors\": [[\"#RRGGBB\", t], ...] }", v);
        CheckKeys(v, GradientKeys, at);
        var gradient = new Gradient();
        // Starting from the new gradient's own keys means that a file giving only "colors" keeps
        // the default alphas, and the other way round.
        var colors = gradient.ColorKeys;
        var alphas = gradient.AlphaKeys;
        if (v.TryGetProperty("colors", out var c))
        {
            var cAt = at.AtMember("colors");
            if (c.ValueKind != JsonValueKind.Array) throw cAt.Expected("a list of [colour, time]", c);
            // Colour and alpha keys are charged separately, each list by its own length.
            Spend(c.GetArrayLength(), cAt, $"this list of {c.GetArrayLength()}");
            colors = new GradientColorKey[c.GetArrayLength()];
            int i = 0;
            foreach (var key in c.EnumerateArray())
            {
                var keyAt = cAt.AtIndex(i);
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2) throw keyAt.Expected("[colour, time]", key);
                colors[i++] = new GradientColorKey(ReadColor(key[0], keyAt), ReadFloat(key[1], keyAt));
            }
        }
        if (v.TryGetProperty("alphas", out var a))
        {
            var aAt = at.AtMember("alphas");
            if (a.ValueKind != JsonValueKind.Array) throw aAt.Expected("a list of [alpha, time]", a);
            Spend(a.GetArrayLength(), aAt, $"this list of {a.GetArrayLength()}");
            alphas = new GradientAlphaKey[a.GetArrayLength()];
            int i = 0;
            foreach (var key in a.EnumerateArray())
            {
                var keyAt = aAt.AtIndex(i);
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2) throw keyAt.Expected("[alpha, time]", key);
                alphas[i++] = new GradientAlphaKey(ReadFloat(key[0], keyAt), ReadFloat(key[1], keyAt));
            }
        }
        // SetKeys takes both lists together, so it waits until both have been read or left at
        // their defaults.
        gradient.SetKeys(colors, alphas);
        if (v.TryGetProperty("mode", out var mode)) gradient.Mode = (GradientMode)ReadEnum(mode, typeof(GradientMode), at.AtMember("mode"));
        return gradient;
    }

    // ---- References ----

    private object? ReadReference(JsonElement v, Type t, DataLocation at)
    {
        // An explicit null leaves the reference empty and is not an error.
        if (v.ValueKind == JsonValueKind.Null) return null;
        const string Shape = "a reference { \"ref\": \"id\" }, { \"template\": \"Path\" } or { \"asset\": \"Path\" }";
        if (v.ValueKind != JsonValueKind.Object) throw at.Expected(Shape, v);

        bool hasRef = v.TryGetProperty("ref", out var refValue);
        bool hasTemplate = v.TryGetProperty("template", out var templateValue);
        bool hasAsset = v.TryGetProperty("asset", out var assetValue);
        bool hasComponent = v.TryGetProperty("component", out var componentValue);
        // Exactly one of the three kinds must be present, and "component" may only go with "ref".
        // Comparing the total number of keys also catches unknown ones: "ref" with "component"
        // gives 2 = 1 + 1 and passes, while "ref" with a misspelt "componet" gives 2 against 1 and
        // fails.
        int kinds = (hasRef ? 1 : 0) + (hasTemplate ? 1 : 0) + (hasAsset ? 1 : 0);
        int keys = 0;
        foreach (var _ in v.EnumerateObject()) keys++;
        if (kinds != 1 || (hasComponent && !hasRef) || keys != kinds + (hasComponent ? 1 : 0)) throw at.Expected(Shape, v);

        if (hasRef)
        {
            if (refValue.ValueKind != JsonValueKind.String) throw at.Expected("an id in quotes", refValue);
            string id = refValue.GetString()!;
            // Holds only ids of this file. The first pass has registered them all before any
            // reference is read, so an object later in the file is found too.
            if (!_ids.TryGetValue(id, out var target)) throw at.Error($"no object or component with id \"{id}\" in the file");
            if (hasComponent)
            {
                if (componentValue.ValueKind != JsonValueKind.String) throw at.Expected("a component type in quotes", componentValue);
                string typeName = componentValue.GetString()!;
                if (!ComponentRegistry.TryGet(typeName, out var compType)) throw at.Error($"unknown component type \"{typeName}\"");
                // RegisterId is given only game objects and components, so a target that is not a
                // GameObject can be cast to Component.
                var go = target as GameObject ?? ((Component)target).GameObject;
                target = go.GetComponent(compType) ?? throw at.Error($"the object with id \"{id}\" has no {typeName}");
            }
            return Adapt(target, t, at, $"id \"{id}\"");
        }

        if (hasTemplate)
        {
            // Checked before loading, so a field that could never hold the result does not cause a
            // file to be read.
            if (!typeof(GameObject).IsAssignableTo(t) && !typeof(Component).IsAssignableFrom(t))
                throw at.Error($"a field of type {t.Name} cannot hold a template");
            if (templateValue.ValueKind != JsonValueKind.String) throw at.Expected("a template path in quotes", templateValue);
            string path = templateValue.GetString()!;
            // The field gets the loaded template's root, or a component on it; unlike BuildObject,
            // this code makes no copy and charges none.
            var root = (GameObject)LoadFromContent(path, typeof(GameObject), at);
            return Adapt(root, t, at, $"template \"{path}\"");
        }

        if (assetValue.ValueKind != JsonValueKind.String) throw at.Expected("an asset path in quotes", assetValue);
        string assetPath = assetValue.GetString()!;
        // For an object or component field, "asset" works like "template": the root is loaded,
        // then adapted to the field's type.
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
            return Adapt(LoadFromContent(assetPath, typeof(GameObject), at), t, at, $"asset \"{assetPath}\"");
        if (!ResourceLoaders.Handles(t)) throw at.Error($"a field of type {t.Name} cannot hold an asset (no loader for {t.Name})");
        if (t == typeof(Audio.AudioClip)) return LoadSound(assetPath, at);
        return LoadFromContent(assetPath, t, at);
    }

    /// <summary>
    /// A sound the file names. A damaged or missing one is not worth the scene: it is skipped, with one line in
    /// the log for each sound, and the field stays empty, so that part of the game plays silent.
    /// </summary>
    private object? LoadSound(string path, DataLocation at)
    {
        try
        {
            // Only SceneDataException is caught below, which covers a refused path, a missing file
            // and a broken one; other exceptions still end the load.
            return LoadFromContent(path, typeof(Audio.AudioClip), at);
        }
        catch (SceneDataException ex)
        {
            if (_cache.NoteSkippedSound(path)) Diagnostics.Log.Error($"{ex.Message.TrimEnd('.')}; the sound is skipped and plays silent.");
            return null;
        }
    }

    /// <summary>
    /// Fits a found object to the field's type, trying the value itself first. An object's id in a
    /// MeshRenderer field gives that object's MeshRenderer, and a component's id in a GameObject
    /// field gives its owner.
    /// </summary>
    private static object Adapt(object value, Type t, DataLocation at, string what)
    {
        if (t.IsInstanceOfType(value)) return value;
        if (value is Component c && t == typeof(GameObject)) return c.GameObject;
        if (value is GameObject go && typeof(Component).IsAssignableFrom(t))
            return go.GetComponent(t) ?? throw at.Error($"{what} names the object \"{go.Name}\", which has no {t.Name}");
        // A component of another type stands for its object, so the wanted type is looked for
        // beside it.
        if (value is Component other && typeof(Component).IsAssignableFrom(t))
            return other.GameObject.GetComponent(t) ?? throw at.Error($"{what} names a {other.GetType().Name}, expected a {t.Name}");
        throw at.Error($"{what} names a {value.GetType().Name}, expected a {t.Name}");
    }

    /// <summary>A template or asset the file names; missing, refused and broken ones are errors here.</summary>
    private object LoadFromContent(string path, Type kind, DataLocation at)
    {
        // The path comes from data, so it is checked before the cache is asked for it. Check
        // returns the reason for a refusal, or null.
        if (SafePath.Check(path, allowSubfolders: true) is { } reason)
            throw at.Error($"the path \"{SafePath.Describe(path)}\" is refused: {reason}");
        bool template = kind == typeof(GameObject) || typeof(Component).IsAssignableFrom(kind);
        // The count of open files includes this one, and any template adds at least one more: with
        // 64 open the next would be the 65th. Stopping here, before the load, also ends a chain
        // that would keep opening files.
        if (template && _chainDepth + 1 > SceneLimits.MaxTemplateDepth)
            throw at.Error($"templates nest more than {SceneLimits.MaxTemplateDepth} files deep: {DescribeChain(path)}");
        object? value;
        try
        {
            // A template not built yet is read by a new reader inside this same load. If a scene
            // uses A and A uses a broken B, neither filter below matches in A's reader, so B's
            // error passes through it unchanged and is wrapped once, in the scene's reader.
            value = _cache.LoadCore(path, kind, quiet: true);
        }
        catch (SceneDataException inner) when (!_asTemplate && template)
        {
            // A template that fails inside another template already names its own file: wrap it once, here.
            throw at.Error($"the template \"{path}\" cannot be built: {inner.Message}");
        }
        catch (SceneDataException inner) when (!template)
        {
            // A broken asset file names only itself: say where this file asks for it.
            throw at.Error($"the {kind.Name} \"{path}\" cannot be loaded: {inner.Message}");
        }
        if ((value as GameObject ?? (value as Component)?.GameObject) is { } root)
        {
            // A template built earlier is not read again: its recorded depth stands in for the files it nests.
            int nested = _cache.ShapeOf(root).TemplateDepth;
            // With 3 files open, a template that nests 61 files reaches 64 and passes; one that
            // nests 62 is refused. In a scene the open count is 0.
            if (_chainDepth + nested > SceneLimits.MaxTemplateDepth)
                throw at.Error($"templates nest more than {SceneLimits.MaxTemplateDepth} files deep: "
                    + $"\"{path}\" nests {nested} template files and is used here inside {_chainDepth} more");
            // Keeps the deepest template used, not the sum; BuildTemplate adds 1 for this file.
            // Using templates of depth 1 and 3 gives this file's shape a depth of 4.
            _templateDepth = Math.Max(_templateDepth, nested);
        }
        // A null result means that nothing was found, which becomes an error naming the folders
        // for this kind.
        if (value is not null) return value;
        string what = kind == typeof(GameObject) ? "template" : kind.Name;
        throw at.Error($"no {what} \"{path}\" in {ResourceLoaders.DescribeFolders(kind)}");
    }

    /// <summary>"A → B → … → Y → Z": the template files open now, then <paramref name="next"/>.</summary>
    private string DescribeChain(string next)
    {
        var names = new List<string>();
        foreach (string contentPath in _cache.TemplateChain)
        {
            string name = contentPath;
            string prefix = ResourceLoaders.TemplateFolder + "/";
            // Folder and extension are cut so that open files read like the paths written in data,
            // such as "Enemies/Fighter".
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) name = name[prefix.Length..];
            if (name.EndsWith(ResourceLoaders.TemplateExtension, StringComparison.OrdinalIgnoreCase))
                name = name[..^ResourceLoaders.TemplateExtension.Length];
            names.Add(name);
        }
        names.Add(next);
        // Up to six names are shown whole, as the short form takes six entries itself. Seven names
        // A to G become A → B → C → … → F → G.
        if (names.Count > 6) names = [.. names.Take(3), "…", .. names.TakeLast(2)];
        return string.Join(" → ", names);
    }

    // ---- Plain records ----

    private object? ReadRecord(JsonElement v, Type t, DataLocation at)
    {
        // Null suits a class; for a struct it falls through to the error below.
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
        if (v.ValueKind != JsonValueKind.Object) throw at.Expected($"an object of {t.Name}'s fields", v);
        object instance;
        try
        {
            // Fields the data leaves out keep what the constructor gave them. A struct without a
            // constructor of its own starts zeroed.
            instance = Activator.CreateInstance(t)!;
        }
        catch (MissingMethodException)
        {
            throw at.Error($"{t.Name} needs a public parameterless constructor to be set from data");
        }
        var fields = RecordFields(t);
        foreach (var prop in v.EnumerateObject())
        {
            // Names match in exact case. The list starts with the most derived type, so a field
            // that hides one of the same name in a base class is the one found.
            var field = fields.Find(f => f.Name == prop.Name)
                        ?? throw at.AtMember(prop.Name).Error($"{t.Name} has no field \"{prop.Name}\" that data may set");
            // A struct stays boxed in "instance" throughout, so each SetValue changes that one
            // box; unboxing it in between would lose the changes.
            field.SetValue(instance, ReadValue(prop.Value, field.FieldType, at.AtMember(prop.Name)));
        }
        return instance;
    }

    /// <summary>The fields data may set on a [Serializable] record: its public fields and its [Setting] fields.</summary>
    private static List<FieldInfo> RecordFields(Type type)
    {
        // Dictionary does not support concurrent writes, hence the lock. The returned list is
        // shared and read outside the lock, so callers must not change it.
        lock (RecordFieldCache)
        {
            if (RecordFieldCache.TryGetValue(type, out var list)) return list;
            list = new List<FieldInfo>();
            // Goes up type by type because reflection on a derived type does not return the
            // private fields of its bases, which may carry [Setting].
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Leaves out readonly fields and the hidden fields behind auto-properties,
                    // even if marked [Setting].
                    if (f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SettingAttribute))) list.Add(f);
                }
            }
            // Stored only when complete, so a failure while reading attributes leaves no partial
            // list behind.
            RecordFieldCache[type] = list;
            return list;
        }
    }
}
