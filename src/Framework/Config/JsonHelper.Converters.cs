/*
 * Supplies the JSON converters the object mapper uses for Type values and for vector, colour and
 * rectangle values. Register adds them through AddShapes, and AddField reaches them when it
 * serializes a value that ToNode has no direct case for. Types travel both ways as name strings,
 * while the shapes share a base class that frames the object and leaves its members to the
 * subclass. AddField parses the emitted text straight back into a JsonData tree, so how a number
 * is written here decides which node kind callers find.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Framework.Config;

public static partial class JsonHelper
{
    /// <summary>
    /// The options must not have served a serialization yet, because the serializer locks them on
    /// first use and a later Add throws; Register passes newly created ones. The order of entries
    /// is free, since no two accept the same type.
    /// </summary>
    [RequiresUnreferencedCode("Types are read back by their names, and a class found by its name may have been trimmed away.")]
    private static void AddShapes(IList<JsonConverter> converters)
    {
        converters.Add(new TypeNameConverter());
        converters.Add(new Vector2Shape());
        converters.Add(new Vector3Shape());
        converters.Add(new Vector4Shape());
        converters.Add(new QuaternionShape());
        converters.Add(new ColorShape());
        converters.Add(new BoundsShape());
        converters.Add(new RectShape());
        converters.Add(new RectOffsetShape());
    }

    /// <summary>A type is written as its full name and read back from one, looked up in the framework first.</summary>
    [RequiresUnreferencedCode("Types are read back by their names, and a class found by its name may have been trimmed away.")]
    private sealed class TypeNameConverter : JsonConverter<Type>
    {
        /// <summary>
        /// A typeof result is an instance of a runtime class derived from Type, and ToNode passes
        /// val.GetType(), so the default exact match on Type would miss it.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeof(Type).IsAssignableFrom(typeToConvert);

        public override Type Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"Expected a string with a full type name, found {reader.TokenType}.");
            var name = reader.GetString()!;
            // Assembly.GetType returns null for an unknown name, which lets the chain go on:
            // "System.Int32" is not in this assembly, so FindAnywhere finds it.
            return typeof(JsonHelper).Assembly.GetType(name)
                ?? FindAnywhere(name)
                ?? throw new JsonException($"No loaded type has the full name \"{name}\".");
        }

        public override void Write(Utf8JsonWriter writer, Type value, JsonSerializerOptions options)
            => writer.WriteStringValue(value.FullName);

        /// <summary>
        /// Searches only assemblies already loaded. The name carries no assembly, so when two hold
        /// the same full name the first one listed wins.
        /// </summary>
        private static Type? FindAnywhere(string name)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                if (assembly.GetType(name) is { } type) return type;
            return null;
        }
    }

    /// <summary>The engine value types are written for output only; reading one back is refused rather than left half filled.</summary>
    private abstract class WriteOnlyShape<T> : JsonConverter<T>
    {
        public sealed override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => throw new NotSupportedException($"{typeof(T).FullName} can be written as JSON but not read back.");

        public sealed override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteMembers(writer, value);
            writer.WriteEndObject();
        }

        /// <summary>
        /// The object is already open here, so an override writes only its members and must close
        /// any nested object it opens.
        /// </summary>
        protected abstract void WriteMembers(Utf8JsonWriter writer, T value);
    }

    private sealed class Vector2Shape : WriteOnlyShape<Vector2>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Vector2 value)
        {
            // Widening exposes the float's binary value: 0.1f comes out as 0.10000000149011612. A
            // whole value such as 1f is written as 1, which JsonData.Parse makes an Int node, so
            // GetJsonDouble can read it but GetDouble throws. The writer refuses NaN and
            // infinities.
            writer.WriteNumber("x", (double)value.X);
            writer.WriteNumber("y", (double)value.Y);
        }
    }

    private sealed class Vector3Shape : WriteOnlyShape<Vector3>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Vector3 value) => WriteVector3(writer, value);
    }

    private sealed class Vector4Shape : WriteOnlyShape<Vector4>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Vector4 value) => WriteXyzw(writer, value.X, value.Y, value.Z, value.W);
    }

    private sealed class QuaternionShape : WriteOnlyShape<Quaternion>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Quaternion value) => WriteXyzw(writer, value.X, value.Y, value.Z, value.W);
    }

    private sealed class ColorShape : WriteOnlyShape<Color>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Color value)
        {
            writer.WriteNumber("r", (double)value.R);
            writer.WriteNumber("g", (double)value.G);
            writer.WriteNumber("b", (double)value.B);
            writer.WriteNumber("a", (double)value.A);
        }
    }

    private sealed class BoundsShape : WriteOnlyShape<Bounds>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Bounds value)
        {
            WriteVector3Object(writer, "center", value.Center);
            WriteVector3Object(writer, "size", value.Size);
        }
    }

    private sealed class RectShape : WriteOnlyShape<Rect>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, Rect value)
        {
            writer.WriteNumber("x", (double)value.X);
            writer.WriteNumber("y", (double)value.Y);
            writer.WriteNumber("width", (double)value.Width);
            writer.WriteNumber("height", (double)value.Height);
        }
    }

    private sealed class RectOffsetShape : WriteOnlyShape<RectOffset>
    {
        protected override void WriteMembers(Utf8JsonWriter writer, RectOffset value)
        {
            // The long overload writes no fraction, so after AddField a value within 32 bits is an
            // Int node.
            writer.WriteNumber("top", (long)value.Top);
            writer.WriteNumber("left", (long)value.Left);
            writer.WriteNumber("bottom", (long)value.Bottom);
            writer.WriteNumber("right", (long)value.Right);
        }
    }

    /// <summary>
    /// Writes bare members into an object the caller has opened: WriteOnlyShape does so for
    /// Vector3Shape, WriteVector3Object for the nested parts of Bounds.
    /// </summary>
    private static void WriteVector3(Utf8JsonWriter writer, Vector3 value)
    {
        writer.WriteNumber("x", (double)value.X);
        writer.WriteNumber("y", (double)value.Y);
        writer.WriteNumber("z", (double)value.Z);
    }

    private static void WriteVector3Object(Utf8JsonWriter writer, string name, Vector3 value)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        WriteVector3(writer, value);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Vector4 and Quaternion share this layout, so their JSON does not tell which of them was
    /// written.
    /// </summary>
    private static void WriteXyzw(Utf8JsonWriter writer, float x, float y, float z, float w)
    {
        writer.WriteNumber("x", (double)x);
        writer.WriteNumber("y", (double)y);
        writer.WriteNumber("z", (double)z);
        writer.WriteNumber("w", (double)w);
    }
}
