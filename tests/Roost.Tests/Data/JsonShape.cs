using System.Text.Json;

namespace Roost.Tests.Data;

/// <summary>
/// What a JSON reader sees of a type, to compare the readers made at build time with the reflection reader
/// under the same rules: a member the build-time reader skipped would quietly be left unread.
/// </summary>
internal static class JsonShape
{
    /// <summary>Every type reached from the root, with each member's name, type and whether a read can set it.</summary>
    public static List<string> Of(Type root, JsonSerializerOptions options)
    {
        var shape = new List<string>();
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>([root]);
        while (queue.TryDequeue(out var type))
        {
            if (!seen.Add(type)) continue;
            var info = options.GetTypeInfo(type);
            shape.Add($"{type}: {info.Kind}");
            // Members left out of the JSON ([JsonIgnore]) are neither read nor written.
            foreach (var member in info.Properties.Where(m => m.Get is not null || m.Set is not null))
            {
                shape.Add($"  {member.Name} {member.PropertyType} set={member.Set is not null} get={member.Get is not null} {member.IsRequired}");
                queue.Enqueue(member.PropertyType);
            }
            if (info.ElementType is { } element) queue.Enqueue(element);
            if (info.KeyType is { } key) queue.Enqueue(key);
        }
        return shape;
    }
}
