/*
 * Guards against values leaking from one game to the next through static fields. The test takes a
 * snapshot of the fields after one game was created, overwrites each with a different value,
 * creates a second game and names the fields that did not return to the snapshot. The fields are
 * found by reflection, so a new static field in the game assembly is covered without a change
 * here, as long as Scribble knows its type.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests;

public class ProcessWideTests
{
    [Fact]
    public void A_new_game_resets_every_static_field_of_the_game()
    {
        FieldInfo[] fields = StaticFields();
        Assert.NotEmpty(fields);
        // One game is created first so that the snapshot holds the values a new game sets, not
        // whatever earlier tests left behind.
        GameHost.Create().Dispose();
        Dictionary<FieldInfo, object?> fresh = fields.ToDictionary(f => f, f => Copy(f.GetValue(null)));

        foreach (FieldInfo f in fields)
        {
            f.SetValue(null, Scribble(f.FieldType, fresh[f]));
        }
        using (GameHost.Create())
        {
            string[] kept = fields.Where(f => !Same(fresh[f], f.GetValue(null))).Select(Name).ToArray();
            Assert.True(kept.Length == 0, "kept from the last game: " + string.Join(", ", kept));
        }
    }

    // Every static field a class can change (readonly ones are fixed tables); the compiler's own
    // helper types (lambda caches) are not the game's values.
    private static FieldInfo[] StaticFields() =>
        GameAssembly.Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .ToArray();

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    /// <summary>
    /// Without the clone, the snapshot would share its array with the field, and a change made in
    /// place would alter both and go unnoticed. The elements themselves are not copied.
    /// </summary>
    private static object? Copy(object? value) => value is Array a ? a.Clone() : value;

    // A value unlike the fresh one, of the field's type.
    private static object? Scribble(Type type, object? fresh)
    {
        // Values are matched by their runtime type and nulls by the field's declared type. A type
        // without a case ends in the exception below, so a field cannot be skipped silently.
        switch (fresh)
        {
            case bool b:
                return !b;
            case int i:
                return i + 7;
            case float x:
                return x + 7f;
            case double d:
                return d + 7.0;
            case long l:
                return l + 7L;
            case string s:
                return s + "?";
            case Enum e:
                Array values = Enum.GetValues(type);
                return values.Cast<object>().FirstOrDefault(v => !v.Equals(e)) ?? e;
            case Array a:
                // One element longer than the fresh array, so it differs even when that one is
                // empty. For an int array of length 2 this gives { 7, 7, 7 }.
                Array longer = Array.CreateInstance(type.GetElementType()!, a.Length + 1);
                for (int i = 0; i < longer.Length; i++)
                {
                    longer.SetValue(Scribble(type.GetElementType()!, Activator.CreateInstance(type.GetElementType()!)), i);
                }
                return longer;
            case null when type == typeof(SceneObject):
                return new SceneObject("left over");
            case null when type.GetConstructor(Type.EmptyTypes) != null:
                return Activator.CreateInstance(type);
        }
        throw new InvalidOperationException($"Teach the test a value of type {type.Name} other than {fresh ?? "null"}.");
    }

    /// <summary>
    /// Equals on two arrays compares references, so arrays are compared element by element instead.
    /// </summary>
    private static bool Same(object? fresh, object? now) => (fresh, now) switch
    {
        (Array a, Array b) => StructuralComparisons.StructuralEqualityComparer.Equals(a, b),
        (null, null) => true,
        _ => Equals(fresh, now),
    };
}
