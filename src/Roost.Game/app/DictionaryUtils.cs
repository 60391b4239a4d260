/*
 * Converts records to dictionaries and back by reflection, keeping no state between calls. encode
 * walks the fields and calls itself for nested records. Decode hands each found value to Read,
 * which picks a conversion by the field's type; NewRecord then calls Decode again for nested
 * records. Both directions sort types with IsValue and IsGenericList, so a change there affects
 * both. The reading helpers report a misfit by throwing, and the nearest Decode catches it for
 * that one field.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Roost.Platform;

namespace OSNet;

/// <summary>Type tests the dictionary codec needs.</summary>
public static class Extension
{
    /// <summary>True for a constructed generic list (<c>List&lt;T&gt;</c>).</summary>
    public static bool IsGenericList(this Type type) =>
        type.IsGenericType && !type.IsGenericTypeDefinition && type.GetGenericTypeDefinition() == typeof(List<>);
}

/// <summary>
/// Turns a record's public fields into a text-keyed dictionary and back: values stay values, nested records
/// become nested dictionaries, arrays and lists of records become arrays and lists of dictionaries. Empty
/// arrays, empty lists and missing records are left out. Nothing in the game calls it yet.
/// </summary>
public static class DictionaryUtils
{
    /// <summary>
    /// Instance fields only: properties, static fields and private fields are neither written nor
    /// read.
    /// </summary>
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>The record's public fields by name; null for no record.</summary>
    public static Dictionary<string, object?>? encode(object? record)
    {
        if (record is null) return null;
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        // The fields come from the object's runtime type, so a record held in a base-typed field
        // is written with its derived fields too.
        foreach (var field in record.GetType().GetFields(Public))
        {
            var type = field.FieldType;
            var value = field.GetValue(record);
            if (IsValue(type))
            {
                result[field.Name] = value;
            }
            else if (type.IsArray)
            {
                // Null and empty both leave the key out, and Decode then leaves that field as the
                // target record had it.
                if (value is not Array { Length: > 0 } array) continue;
                var element = type.GetElementType()!;
                // An array of plain values is stored as the same object, not a copy, so later
                // changes to it show in the dictionary. Records are encoded one by one, and a null
                // element stays null.
                if (IsValue(element)) result[field.Name] = array;
                else result[field.Name] = array.Cast<object?>().Select(encode).ToArray();
            }
            else if (type.IsGenericList())
            {
                if (value is not IList { Count: > 0 } list) continue;
                var element = type.GetGenericArguments()[0];
                if (IsValue(element)) result[field.Name] = list;
                else result[field.Name] = list.Cast<object?>().Select(encode).ToList();
            }
            else
            {
                if (value is null) continue;
                // A dictionary field is passed on as it is; its contents are not encoded.
                result[field.Name] = value is IDictionary ? value : encode(value);
            }
        }
        return result;
    }

    /// <summary>
    /// Fills the record's public fields named in the dictionary and returns the record. A value that does not fit
    /// its field is left out with a log line; the other fields are still filled.
    /// </summary>
    public static T Decode<T>(T record, IDictionary<string, object?>? dictionary)
    {
        if (record is null || dictionary is null)
        {
            Log.Warning("DictionaryUtils: nothing to decode (no record or no dictionary)");
            return record;
        }
        // For a struct the fields are set on this boxed copy, so the caller must use the returned
        // value. For a class it is the caller's own object.
        object boxed = record;
        foreach (var field in boxed.GetType().GetFields(Public))
        {
            if (!dictionary.TryGetValue(field.Name, out var value)) continue;
            // The try sits inside the loop so one misfit costs one field. A nested record has its
            // own Decode, so a bad inner field does not discard the whole nested record.
            try
            {
                field.SetValue(boxed, Read(field.FieldType, value));
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or ArgumentException
                                           or MissingMethodException or MemberAccessException or NotSupportedException)
            {
                Log.Warning($"DictionaryUtils: field '{field.Name}' ({field.FieldType.Name}) cannot take '{value}' ({ex.Message}); left unchanged");
            }
        }
        return (T)boxed;
    }

    /// <summary>
    /// Tests types in the same order as encode. A null becomes an empty list, or an empty array for
    /// records, but stays null for an array of plain values.
    /// </summary>
    private static object? Read(Type type, object? value)
    {
        if (IsValue(type)) return Convert(value, type);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (IsValue(element))
            {
                // Elements of a plain array are not converted, so the whole array has to fit.
                // Lists differ: each item goes through Convert, so long items can fill a
                // List<int>.
                if (value is null || type.IsInstanceOfType(value)) return value;
                throw new InvalidCastException($"{value.GetType().Name} is not {type.Name}");
            }
            var items = Items(value);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(NewRecord(element, items[i]), i);
            return array;
        }
        if (type.IsGenericList())
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(value))
                list.Add(IsValue(element) ? Convert(item, element) : NewRecord(element, item));
            return list;
        }
        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            if (value is null || type.IsInstanceOfType(value)) return value;
            throw new InvalidCastException($"{value.GetType().Name} is not {type.Name}");
        }
        return NewRecord(type, value);
    }

    private static object? NewRecord(Type type, object? value)
    {
        if (value is null) return null;
        if (value is not IDictionary<string, object?> dictionary)
            throw new InvalidCastException($"{value.GetType().Name} is not a record dictionary for {type.Name}");
        // A class needs a public constructor without parameters. Fields missing from the
        // dictionary keep the values that constructor gave them.
        var record = Activator.CreateInstance(type) ?? throw new MissingMethodException(type.Name);
        return Decode(record, dictionary);
    }

    /// <summary>
    /// Text is tested before IEnumerable because a string is also a sequence, and "abc" would
    /// otherwise become three characters.
    /// </summary>
    private static List<object?> Items(object? value) => value switch
    {
        null => new List<object?>(),
        string => throw new InvalidCastException("a text is not a list"),
        IEnumerable items => items.Cast<object?>().ToList(),
        _ => throw new InvalidCastException($"{value.GetType().Name} is not a list"),
    };

    /// <summary>
    /// Hides System.Convert inside this class, which is why the calls below spell out the
    /// namespace.
    /// </summary>
    private static object? Convert(object? value, Type type)
    {
        if (value is null)
        {
            if (type.IsValueType) throw new InvalidCastException($"no value for {type.Name}");
            return null;
        }
        if (type.IsInstanceOfType(value)) return value;
        if (type.IsEnum)
        {
            if (value is string name) return Enum.Parse(type, name, ignoreCase: true);
            // ChangeType cannot produce an enum, so the number is first brought to the underlying
            // type: 2L becomes int 2, then the member with value 2. Numbers without a member are
            // accepted too.
            return Enum.ToObject(type, System.Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture));
        }
        // The invariant culture reads "1.5" alike on every device. For an int field, 2.5 rounds to
        // 2, and 3000000000 throws an OverflowException that Decode logs.
        return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>Primitives, texts, enums and decimals are stored as they are.</summary>
    private static bool IsValue(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);
}
