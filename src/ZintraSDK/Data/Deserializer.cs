/*
 * Turns already decoded JSON into typed objects by recursion. instantiateFromData asks TypeShape
 * what kind of type is wanted and hands the value to the converter for that kind; the list, record
 * and dictionary converters call back into it for their elements, fields, keys and values. Records
 * also rely on DeserializerRegistry to resolve a "type" member and on RecordFields for the fields
 * to fill. No state is kept here between calls. A failed conversion is thrown up through the
 * recursion, so the caller gets no partly filled result.
 */
using System.Collections;
using System.Globalization;

namespace ZintraSDK;

/// <summary>
/// Builds typed values from decoded JSON: record fields are matched to dictionary members by name, a
/// "type" member may choose a more specific record class, and numbers and texts are converted to the
/// declared field types. A value that cannot be converted throws <see cref="DeserializationException"/>.
/// </summary>
public static class Deserializer
{
    public static T? instantiateFromData<T>(object? data) => (T?)instantiateFromData(typeof(T), data);

    public static object? instantiateFromData(Type type, object? data)
    {
        // Null is answered before the shape is looked at, so the converters below can rely on data
        // being non-null.
        if (data is null)
        {
            return null;
        }

        var shape = TypeShape.Of(type);
        return shape.Kind switch
        {
            ShapeKind.Primitive => ToPrimitive(shape.Target, data),
            ShapeKind.Text => ToText(data),
            ShapeKind.List => ToList(shape, data),
            ShapeKind.Record => ToRecord(shape.Target, data),
            ShapeKind.Dictionary => ToDictionary(shape, data),
            _ => data,
        };
    }

    private static object ToPrimitive(Type target, object data)
    {
        // Texts are parsed with the invariant culture, so "1.5" means the same whatever the
        // device's language, and "1,5" is refused.
        try
        {
            if (target == typeof(float))
            {
                return data is string text ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToSingle(data, CultureInfo.InvariantCulture);
            }

            if (target == typeof(double))
            {
                return data is string text ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToDouble(data, CultureInfo.InvariantCulture);
            }

            if (target == typeof(int))
            {
                // Numbers and texts differ here: the number 3.9 becomes 3, but the text "3.9" is
                // refused. A number beyond 32 bits keeps only its low bits, so 4294967297 becomes
                // 1, while the same digits as text overflow and throw.
                return data is string text ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) : unchecked((int)WholeNumber(data));
            }

            if (target == typeof(long))
            {
                return data is string text ? long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) : WholeNumber(data);
            }

            if (target == typeof(bool) && data is string flag)
            {
                return bool.Parse(flag);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw new DeserializationException("Cannot convert " + Describe(data) + " to " + target.Name, e);
        }

        // Reached by a bool target given a non-text value and by targets without a branch above.
        // Only the exact runtime type passes: true fits bool, but the number 1 does not.
        return data.GetType() == target
            ? data
            : throw new DeserializationException("Cannot convert " + Describe(data) + " to " + target.Name);
    }

    // The 64-bit integer a value holds; reals are truncated towards zero.
    private static long WholeNumber(object data) => data switch
    {
        long whole => whole,
        int or short or byte or sbyte or ushort or uint => Convert.ToInt64(data, CultureInfo.InvariantCulture),
        ulong big => unchecked((long)big),
        double real when double.IsFinite(real) => (long)real,
        float single when float.IsFinite(single) => (long)single,
        decimal exact => (long)exact,
        _ => throw new InvalidCastException(),
    };

    private static object ToText(object data) => data switch
    {
        int or long or float or double => Convert.ToString(data, CultureInfo.InvariantCulture)!,
        string => data,
        _ => throw new DeserializationException("Cannot convert " + Describe(data) + " to String"),
    };

    private static object ToList(TypeShape shape, object data)
    {
        // Only logs; the next check decides, so an enumerable that is not an IList is still
        // walked.
        if (data is not IList)
        {
            Logger.debug("Trying to instantiate list object from non-list");
        }

        // Texts and dictionaries are enumerable too; without this test "abc" would be walked as
        // three characters.
        if (data is string or IDictionary || data is not IEnumerable items)
        {
            throw new DeserializationException("Cannot walk " + Describe(data) + " as a list");
        }

        var list = (IList)Activator.CreateInstance(shape.Constructed!)!;
        foreach (var item in items)
        {
            list.Add(instantiateFromData(shape.Element!, item));
        }

        return list;
    }

    private static object ToRecord(Type declared, object data)
    {
        if (data is not IDictionary members)
        {
            // The wrong shape is reported and gives a record with every field at its default.
            Logger.debug("Trying to instantiate object from non-dictionary (type " + data.GetType().Name + ") value = " + data);
            return Create(declared);
        }

        // The class is settled before the fields are collected, so fields that exist only on the
        // more specific class are filled too.
        var chosen = ChooseClass(declared, members);
        var record = Create(chosen);
        foreach (var field in RecordFields.Of(chosen))
        {
            // An absent member leaves the field as the constructor set it; a member present with
            // null goes on to the assignment.
            if (!members.Contains(field.Name))
            {
                continue;
            }

            try
            {
                field.SetValue(record, instantiateFromData(field.FieldType, members[field.Name]));
            }
            catch (DeserializationException e)
            {
                // Each record level puts its own class and field in front, so the message reads as
                // a path, such as "Outer.inner: Inner.count: Cannot convert String x to Int32".
                throw new DeserializationException(chosen.Name + "." + field.Name + ": " + e.Message, e);
            }
            catch (ArgumentException e)
            {
                // Covers a value that the field's type refuses, for example one returned
                // unconverted by the default case of instantiateFromData.
                throw new DeserializationException(chosen.Name + "." + field.Name + ": cannot hold " + Describe(members[field.Name]), e);
            }
        }

        return record;
    }

    // A "type" member picks a more specific class; one that could not stand where the declared type
    // stands is ignored, like an unknown name.
    private static Type ChooseClass(Type declared, IDictionary members)
    {
        if (!members.Contains("type") || members["type"] is not string name)
        {
            return declared;
        }

        var named = DeserializerRegistry.Find(name, out var fallback);
        if (named is null || !declared.IsAssignableFrom(named))
        {
            return declared;
        }

        // True only when the text matched a full class name as it stands, without the SDK prefix.
        if (fallback)
        {
            Logger.debug("Found subclass " + name);
        }

        return named;
    }

    private static object Create(Type recordType)
    {
        // The declared type has not passed the registry's check, so it may be abstract or lack a
        // public parameterless constructor. An exception thrown inside a constructor arrives as
        // TargetInvocationException and is not converted here.
        try
        {
            return Activator.CreateInstance(recordType)!;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException)
        {
            throw new DeserializationException("Cannot build " + recordType.Name, e);
        }
    }

    private static object ToDictionary(TypeShape shape, object data)
    {
        if (data is not IDictionary entries)
        {
            Logger.debug("Trying to instantiate dictionary from non-dictionary (type " + data.GetType().Name + ")");
            throw new DeserializationException("Cannot walk " + Describe(data) + " as a dictionary");
        }

        var dict = (IDictionary)Activator.CreateInstance(shape.Constructed!)!;
        foreach (DictionaryEntry entry in entries)
        {
            // Keys are converted like values, so the text "12" can become the integer key 12.
            var key = instantiateFromData(shape.Key!, entry.Key)
                ?? throw new DeserializationException("A dictionary key converts to null");
            // Assigning through the indexer lets the later entry win when two keys convert to the
            // same one, as "1" and "01" do for integers; Add would throw.
            dict[key] = instantiateFromData(shape.Element!, entry.Value);
        }

        return dict;
    }

    private static string Describe(object? data) => data is null ? "null" : data.GetType().Name + " " + data;
}
