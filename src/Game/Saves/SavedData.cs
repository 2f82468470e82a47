using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Tami.Engine.Diagnostics;
using Tami.Game.Services;
using Tami.Game.Services.Files;

namespace Tami.Game.Saves;

/// <summary>
/// A small record that saves itself as a JSON object through the file service: one member per
/// stored field of the concrete record, named like the field without its leading underscore, in
/// the order of declaration.
/// </summary>
public abstract class SavedData
{
    private static readonly Dictionary<Type, FieldInfo[]> StoredFields = new();

    // A virtual call from the constructor, safe because Initialize only assigns fields: every
    // record starts at its defaults.
    protected SavedData()
    {
        Initialize();
    }

    /// <summary>The file name given to the file service.</summary>
    public abstract string SavePath { get; }

    public virtual bool SerializeFormatted => true;

    /// <summary>Sets every stored field to its default.</summary>
    public abstract void Initialize();

    /// <summary>True when a stored text was found and read into the record.</summary>
    public virtual bool Load()
    {
        IFileManager? files = Locator.File;
        if (files is null || !files.Exists(SavePath))
        {
            return false;
        }
        string? text = files.Read(SavePath);
        if (text is null)
        {
            return false;
        }
        try
        {
            Deserialize(text);
        }
        catch (JsonException e)
        {
            // A damaged record loads nothing; the file stays as it is until the next save.
            EngineLog.Warning($"Load Game: '{SavePath}' holds no saved record: {e.Message}");
            return false;
        }
        return true;
    }

    public virtual void Save() => Locator.File?.Write(SavePath, Serialize());

    public virtual string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = SerializeFormatted, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            foreach (FieldInfo field in FieldsOf(GetType()))
            {
                writer.WritePropertyName(MemberName(field));
                JsonSerializer.Serialize(writer, field.GetValue(this), field.FieldType);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Overwrites each field whose member is present; other fields keep their values, unknown members are ignored.</summary>
    public virtual void Deserialize(string serialized)
    {
        using JsonDocument document = JsonDocument.Parse(serialized);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"expected a JSON object, found {root.ValueKind}");
        }
        FieldInfo[] fields = FieldsOf(GetType());
        // Read everything first so that a bad member leaves the record untouched.
        var values = new object?[fields.Length];
        var present = new bool[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            if (root.TryGetProperty(MemberName(fields[i]), out JsonElement member))
            {
                values[i] = member.Deserialize(fields[i].FieldType);
                present[i] = true;
            }
        }
        for (int i = 0; i < fields.Length; i++)
        {
            if (present[i])
            {
                fields[i].SetValue(this, values[i]);
            }
        }
    }

    // A private field's underscore is not part of the stored member name.
    private static string MemberName(FieldInfo field) => field.Name.TrimStart('_');

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (StoredFields)
        {
            if (!StoredFields.TryGetValue(type, out FieldInfo[]? fields))
            {
                var list = new List<FieldInfo>();
                foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false))
                    {
                        list.Add(f);
                    }
                }
                list.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                fields = list.ToArray();
                StoredFields[type] = fields;
            }
            return fields;
        }
    }
}
