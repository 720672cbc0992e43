/*
 * Rewrites the entity references held inside component values, so that copied data points at the
 * entities a given EntityRemap returns. Once per component type, Build has Collect list the field
 * path to each Entity, then emits IL that calls EntityRemap.Apply for every path. The delegate
 * stays in a static field of the generic class, so later Remap calls pay for no reflection.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kelvaron.Engine.Ecs;

/// <summary>Maps entities while values are copied (deferred entities at playback, group members at instantiation).</summary>
internal abstract class EntityRemap
{
    public abstract Entity Remap(Entity entity);

    public static void Apply(ref Entity entity, EntityRemap remap) => entity = remap.Remap(entity);
}

internal delegate void EntityFieldRemapper<T>(ref T value, EntityRemap remap);

/// <summary>
/// Finds every Entity field of a struct component, nested structs included, and compiles one method that remaps
/// them all in place. Types without Entity fields get no method and cost nothing.
/// </summary>
internal static class EntityFields<T>
{
    private static readonly EntityFieldRemapper<T>? Remapper = Build();

    public static bool HasEntityFields => Remapper is not null;

    public static void Remap(ref T value, EntityRemap remap) => Remapper?.Invoke(ref value, remap);

    private static EntityFieldRemapper<T>? Build()
    {
        var type = typeof(T);
        if (!type.IsValueType)
        {
            return null;
        }

        var paths = new List<FieldInfo[]>();
        if (type == typeof(Entity))
        {
            // The empty path emits no field steps, so the argument itself, already the address of
            // an Entity, goes to Apply.
            paths.Add([]);
        }
        else
        {
            Collect(type, [], paths, 0);
        }

        if (paths.Count == 0)
        {
            return null;
        }

        // Skipping visibility checks lets the generated code reach private fields and internal
        // types.
        var method = new DynamicMethod(
            "RemapEntities_" + type.Name,
            null,
            [type.MakeByRefType(), typeof(EntityRemap)],
            typeof(EntityFields<T>).Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        var apply = typeof(EntityRemap).GetMethod(nameof(EntityRemap.Apply))!;
        foreach (var path in paths)
        {
            // A path [a, b] becomes Apply(ref value.a.b, remap); ldflda pushes addresses, not
            // copies, so the new entity lands in the caller's value.
            il.Emit(OpCodes.Ldarg_0);
            foreach (var field in path)
            {
                il.Emit(OpCodes.Ldflda, field);
            }

            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, apply);
        }

        il.Emit(OpCodes.Ret);
        return (EntityFieldRemapper<T>)method.CreateDelegate(typeof(EntityFieldRemapper<T>));
    }

    private static void Collect(Type type, FieldInfo[] prefix, List<FieldInfo[]> paths, int depth)
    {
        if (depth > 16)
        {
            return;
        }

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var fieldType = field.FieldType;
            FieldInfo[] path = [.. prefix, field];
            if (fieldType == typeof(Entity))
            {
                paths.Add(path);
            }
            else if (fieldType.IsValueType && !fieldType.IsPrimitive && !fieldType.IsEnum && !fieldType.IsPointer)
            {
                // Only structs are entered, so entities behind a reference, such as in an array,
                // are left as they are.
                Collect(fieldType, path, paths, depth + 1);
            }
        }
    }
}
