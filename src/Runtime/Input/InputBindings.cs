/*
 * Holds the lists of control names that feed each named axis, button and key, and turns them into
 * JSON and back. SetAxis, SetButton and SetKeyAlias check names against InputControls and throw
 * ArgumentException before they store anything. Defaults builds its set through these setters;
 * FromJson starts from Defaults, lays the file's entries over it through the same setters, and
 * turns their failures into InvalidDataException. InputSystem keeps a clone and hands the entries
 * to InputAxis.Bind and InputButton.Bind, which resolve the names to control numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wildpath.Runtime.Input;

/// <summary>
/// What each named axis and button listens to, plus pad controls that stand in for keys (the pad's
/// Y is "e"). Saved as input.json; names in the file are the control names of <see cref="KeyNames"/>
/// and the mouse and pad names ("mouse left", "gamepad a", "gamepad left x" ...).
/// </summary>
public sealed class InputBindings
{
    /// <summary>
    /// WhenWritingDefault drops null members. The entry classes below use nullable types, so a real
    /// false or 0, such as Snap = false, still differs from null and is written. The camel case
    /// policy covers property names only: axis and button names are dictionary keys and keep their
    /// case.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    };

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Jump" and "jump" are two entries, as they
    /// are in InputSystem's own tables.
    /// </summary>
    private readonly Dictionary<string, AxisDefinition> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<Key, string[]> _keyAliases = new();

    public IReadOnlyDictionary<string, AxisDefinition> Axes => _axes;

    public IReadOnlyDictionary<string, string[]> Buttons => _buttons;

    public IReadOnlyDictionary<Key, string[]> KeyAliases => _keyAliases;

    /// <summary>
    /// Replaces the whole axis. A bad source throws before the store, so the previous definition
    /// stays in place.
    /// </summary>
    public void SetAxis(string name, AxisDefinition definition)
    {
        foreach (AxisSource source in definition.Sources)
        {
            CheckSource(source, $"axis '{name}'");
        }
        // The source array is copied, so a caller that later changes its own array cannot slip an
        // unchecked source in here.
        _axes[name] = definition with { Sources = definition.Sources.ToArray() };
    }

    /// <summary>
    /// An empty list is kept as an entry without controls, which is how a file can silence a
    /// default button.
    /// </summary>
    public void SetButton(string name, params string[] controls)
    {
        CheckDigital(controls, $"button '{name}'");
        _buttons[name] = (string[])controls.Clone();
    }

    /// <summary>Other controls that press a key, for players on a pad.</summary>
    public void SetKeyAlias(Key key, params string[] controls)
    {
        CheckDigital(controls, $"key '{KeyNames.NameOf(key)}'");
        if (controls.Length == 0)
        {
            // An empty list takes the alias away, so a file can drop a default one: an empty list
            // for "e" frees the pad's Y from that key.
            _keyAliases.Remove(key);
            return;
        }
        _keyAliases[key] = (string[])controls.Clone();
    }

    /// <summary>
    /// The copy has its own dictionaries but shares the definitions and arrays inside them. The
    /// setters swap an entry whole and never edit it in place, so setting a name on one set leaves
    /// the other as it was.
    /// </summary>
    public InputBindings Clone()
    {
        var copy = new InputBindings();
        foreach (KeyValuePair<string, AxisDefinition> a in _axes)
        {
            copy._axes[a.Key] = a.Value;
        }
        foreach (KeyValuePair<string, string[]> b in _buttons)
        {
            copy._buttons[b.Key] = b.Value;
        }
        foreach (KeyValuePair<Key, string[]> k in _keyAliases)
        {
            copy._keyAliases[k.Key] = k.Value;
        }
        return copy;
    }

    /// <summary>What a PC player expects, with a pad layout beside it.</summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        // InputAxis cuts this much off the reading and stretches the rest back to full range: a
        // stick at 0.595 gives (0.595 - 0.19) / 0.81 = 0.5, and a stick at 0.19 or less gives 0.
        const float stickDeadZone = 0.19f;
        b.SetAxis("Horizontal", new AxisDefinition
        {
            Sources = new[]
            {
                AxisSource.Keys("a", "d"), AxisSource.Keys("left", "right"),
                AxisSource.Keys("gamepad dpad left", "gamepad dpad right"),
                AxisSource.Analog("gamepad left x", 1f, stickDeadZone),
            },
        });
        b.SetAxis("Vertical", new AxisDefinition
        {
            Sources = new[]
            {
                AxisSource.Keys("s", "w"), AxisSource.Keys("down", "up"),
                AxisSource.Keys("gamepad dpad down", "gamepad dpad up"),
                AxisSource.Analog("gamepad left y", 1f, stickDeadZone),
            },
        });
        // Pointer motion in pixels: a tenth per pixel. The right stick looks at a comparable pace.
        b.SetAxis("Mouse X", new AxisDefinition
        {
            Sources = new[] { AxisSource.Analog("mouse x", 0.1f), AxisSource.Analog("gamepad right x", 1f, stickDeadZone) },
        });
        b.SetAxis("Mouse Y", new AxisDefinition
        {
            Sources = new[] { AxisSource.Analog("mouse y", 0.1f), AxisSource.Analog("gamepad right y", 1f, stickDeadZone) },
        });
        b.SetAxis("Mouse Scroll Wheel", new AxisDefinition
        {
            Sources = new[] { AxisSource.Analog("mouse wheel", 0.1f) },
        });
        b.SetButton("Jump", "space", "gamepad a");
        b.SetButton("Fire1", "mouse left", "gamepad x");
        b.SetButton("Fire2", "mouse right", "gamepad left trigger");
        b.SetButton("Dodge", "left alt", "gamepad b");
        b.SetButton("Sprint", "left shift", "gamepad left stick");
        // The pad control is listed here although Key.E has the same alias below: named buttons
        // read the physical controls, and aliases only change what key queries such as GetKey see.
        b.SetButton("Action", "e", "gamepad y");
        b.SetButton("Skill1", "1", "gamepad left bumper");
        b.SetButton("Skill2", "2", "gamepad right bumper");
        // Skill3 to Skill8 listen to the digit keys "3" to "8" and have no pad control. Invariant
        // formatting keeps the digit text the same in every culture.
        for (int k = 3; k <= 8; k++)
        {
            b.SetButton("Skill" + k, k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        b.SetButton("Submit", "return", "enter", "gamepad a");
        b.SetButton("Cancel", "escape", "gamepad b");
        b.SetKeyAlias(Key.E, "gamepad y");
        b.SetKeyAlias(Key.R, "gamepad right stick");
        b.SetKeyAlias(Key.LeftShift, "gamepad left stick");
        b.SetKeyAlias(Key.LeftCtrl, "gamepad right trigger");
        b.SetKeyAlias(Key.Tab, "gamepad b");
        b.SetKeyAlias(Key.Escape, "gamepad start");
        b.SetKeyAlias(Key.M, "gamepad back");
        b.SetKeyAlias(Key.Alpha1, "gamepad left bumper");
        b.SetKeyAlias(Key.Alpha2, "gamepad right bumper");
        return b;
    }

    // ---- the file ----

    public string ToJson()
    {
        var file = new BindingsFile { Version = 1 };
        foreach (KeyValuePair<string, AxisDefinition> a in _axes)
        {
            // Scale is left out for key pairs, and a dead zone of 0 or an Invert of false is left
            // out too; FromJson fills these gaps with 1, 0 and false.
            file.Axes[a.Key] = new AxisEntry
            {
                Gravity = a.Value.Gravity,
                Sensitivity = a.Value.Sensitivity,
                Snap = a.Value.Snap,
                Sources = a.Value.Sources.Select(s => new SourceEntry
                {
                    Negative = s.Negative,
                    Positive = s.Positive,
                    Control = s.Control,
                    Scale = s.IsPair ? null : s.Scale,
                    DeadZone = s.DeadZone == 0f ? null : s.DeadZone,
                    Invert = s.Invert ? true : null,
                }).ToList(),
            };
        }
        foreach (KeyValuePair<string, string[]> b in _buttons)
        {
            file.Buttons[b.Key] = b.Value;
        }
        foreach (KeyValuePair<Key, string[]> k in _keyAliases)
        {
            file.Keys[KeyNames.NameOf(k.Key)] = k.Value;
        }
        return JsonSerializer.Serialize(file, s_json);
    }

    /// <summary>
    /// Reads a bindings file over the defaults: names the file leaves out keep their default.
    /// Anything unreadable throws <see cref="InvalidDataException"/> naming what is wrong.
    /// </summary>
    public static InputBindings FromJson(string json)
    {
        BindingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<BindingsFile>(json, s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }
        // The JSON text null parses without an error but yields no object, so it needs its own
        // check.
        if (file == null)
        {
            throw new InvalidDataException("the file is empty");
        }
        // Starting from the defaults is what lets a name missing from the file keep its default
        // binding.
        InputBindings b = Defaults();
        try
        {
            // An explicit null in the file overwrites the property's initial dictionary, so null
            // counts as no entries here and in the two loops below.
            foreach (KeyValuePair<string, AxisEntry> a in file.Axes ?? new())
            {
                AxisEntry entry = a.Value ?? throw new ArgumentException($"axis '{a.Key}' is empty");
                // A listed axis replaces its default whole. Missing fields take the values here,
                // not those of the default axis, and missing sources mean none. With a sensitivity
                // of 3, a key axis climbs by 3 per second, so from 0 to 1 in a third of a second.
                // The dead zone stops at 0.95 because InputAxis divides by 1 minus it, which would
                // be zero at 1.
                b.SetAxis(a.Key, new AxisDefinition
                {
                    Gravity = Finite(entry.Gravity ?? 3f, $"axis '{a.Key}' gravity"),
                    Sensitivity = Finite(entry.Sensitivity ?? 3f, $"axis '{a.Key}' sensitivity"),
                    Snap = entry.Snap ?? true,
                    Sources = (entry.Sources ?? new()).Select(s => s == null
                        ? throw new ArgumentException($"axis '{a.Key}' has an empty source")
                        : new AxisSource
                        {
                            Negative = s.Negative,
                            Positive = s.Positive,
                            Control = s.Control,
                            Scale = Finite(s.Scale ?? 1f, $"axis '{a.Key}' scale"),
                            DeadZone = Math.Clamp(Finite(s.DeadZone ?? 0f, $"axis '{a.Key}' dead zone"), 0f, 0.95f),
                            Invert = s.Invert ?? false,
                        }).ToArray(),
                });
            }
            foreach (KeyValuePair<string, string[]> button in file.Buttons ?? new())
            {
                b.SetButton(button.Key, button.Value ?? throw new ArgumentException($"button '{button.Key}' has no list"));
            }
            foreach (KeyValuePair<string, string[]> alias in file.Keys ?? new())
            {
                if (!KeyNames.TryParse(alias.Key, out Key key))
                {
                    throw new ArgumentException($"'{alias.Key}' is not a key name");
                }
                b.SetKeyAlias(key, alias.Value ?? throw new ArgumentException($"key '{alias.Key}' has no list"));
            }
        }
        catch (ArgumentException e)
        {
            // Callers need to expect only one exception type for bad content: InputSystem catches
            // InvalidDataException and falls back to the defaults, but has no catch for
            // ArgumentException.
            throw new InvalidDataException(e.Message, e);
        }
        return b;
    }

    /// <summary>
    /// A JSON number too large for a float, such as 1e999, can be read as infinity, which would
    /// spoil the axis arithmetic. Clamping alone would not stop a NaN.
    /// </summary>
    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"{what} is not a number");

    /// <summary>
    /// InputAxis.Bind ignores the result of the parse calls, and a failed parse gives -1, which
    /// would then index the state table out of range. This check keeps such names from getting that
    /// far.
    /// </summary>
    private static void CheckSource(AxisSource source, string where)
    {
        if (source.IsPair)
        {
            if (!InputControls.TryParseDigital(source.Negative, out _) || !InputControls.TryParseDigital(source.Positive, out _))
            {
                throw new ArgumentException($"{where}: '{source.Negative}' / '{source.Positive}' is not a pair of key or button names");
            }
        }
        else if (!InputControls.TryParseAnalog(source.Control, out _))
        {
            throw new ArgumentException($"{where}: '{source.Control}' is not an axis control");
        }
    }

    /// <summary>
    /// InputButton.Bind and the alias loop in InputSystem.Bind also ignore parse failures and rely
    /// on this check. The text in "where" names the entry, so the message tells the player what to
    /// correct.
    /// </summary>
    private static void CheckDigital(string[] controls, string where)
    {
        foreach (string c in controls)
        {
            if (!InputControls.TryParseDigital(c, out _))
            {
                throw new ArgumentException($"{where}: '{c}' is not a key or button name");
            }
        }
    }

    /// <summary>
    /// The JSON shape of the file. Keys holds the key aliases, written under key names instead of
    /// Key values.
    /// </summary>
    private sealed class BindingsFile
    {
        public int Version { get; set; }
        public Dictionary<string, AxisEntry> Axes { get; set; } = new();
        public Dictionary<string, string[]> Buttons { get; set; } = new();
        public Dictionary<string, string[]> Keys { get; set; } = new();
    }

    /// <summary>
    /// Nullable members let FromJson tell a field that is missing from one set to 0 or false.
    /// </summary>
    private sealed class AxisEntry
    {
        public float? Gravity { get; set; }
        public float? Sensitivity { get; set; }
        public bool? Snap { get; set; }
        public List<SourceEntry>? Sources { get; set; }
    }

    private sealed class SourceEntry
    {
        public string? Negative { get; set; }
        public string? Positive { get; set; }
        public string? Control { get; set; }
        public float? Scale { get; set; }
        public float? DeadZone { get; set; }
        public bool? Invert { get; set; }
    }
}
