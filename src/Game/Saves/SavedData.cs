using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tami.Engine.Diagnostics;
using Tami.Game.Services;
using Tami.Game.Services.Files;

namespace Tami.Game.Saves;

/// <summary>
/// A small record that saves itself as a JSON object through the file service: one member per
/// stored field of the concrete record, named like the field without its leading underscore, in
/// the order of declaration, and a
/// last member holding a checksum of those values. A text whose checksum does not match, that
/// names a member the record does not have or whose values are out of range is not loaded; the
/// previous generation of the file is loaded instead, with a warning. Texts written before the
/// checksum existed have none and are held to the other checks only.
/// </summary>
public abstract class SavedData
{
    /// <summary>The member that holds the checksum of the other members' values.</summary>
    public const string CHECK_MEMBER = "check";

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

    /// <summary>True while the record holds values that its last write could not store.</summary>
    public bool Unsaved { get; private set; }

    /// <summary>Sets every stored field to its default.</summary>
    public abstract void Initialize();

    /// <summary>True when a stored text was found and read into the record (from the backup if the file itself is damaged).</summary>
    public virtual bool Load()
    {
        IFileManager? files = Locator.File;
        if (files is null)
        {
            return false;
        }
        string? problem = LoadFrom(files, SavePath);
        if (problem is null)
        {
            return true;
        }
        string backup = SavePath + FileManager.BACKUP_SUFFIX;
        if (LoadFrom(files, backup) is null)
        {
            string what = problem.Length == 0 ? "is missing" : $"is damaged ({problem})";
            EngineLog.Warning($"Load Game: '{SavePath}' {what}; its previous copy '{backup}' was loaded instead");
            // Removed before the rewrite, so that the damaged file never becomes the next backup.
            files.Delete(SavePath);
            Store();
            return true;
        }
        if (problem.Length > 0)
        {
            // A damaged record loads nothing; the file stays as it is until the next save.
            EngineLog.Warning($"Load Game: '{SavePath}' holds no saved record: {problem}");
        }
        return false;
    }

    public virtual void Save() => Store();

    public virtual string Serialize()
    {
        FieldInfo[] fields = FieldsOf(GetType());
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            values[i] = fields[i].GetValue(this);
        }
        return Write(fields, values, SerializeFormatted, withCheck: true);
    }

    /// <summary>
    /// Overwrites each field whose member is present; other fields keep their values. Throws
    /// <see cref="JsonException"/>, leaving the record untouched, for a text that is not such an
    /// object, names an unknown member, fails its checksum or holds values out of range.
    /// </summary>
    public virtual void Deserialize(string serialized)
    {
        FieldInfo[] fields = FieldsOf(GetType());
        var values = new object?[fields.Length];
        var present = new bool[fields.Length];
        try
        {
            Read(serialized, fields, values, present);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            throw new JsonException(e.Message, e);
        }
        var before = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            before[i] = fields[i].GetValue(this);
            if (present[i])
            {
                fields[i].SetValue(this, values[i]);
            }
        }
        Correct();
        string? invalid = Invalid();
        if (invalid is not null)
        {
            for (int i = 0; i < fields.Length; i++)
            {
                fields[i].SetValue(this, before[i]);
            }
            throw new JsonException(invalid);
        }
    }

    /// <summary>Why the record's values cannot be a saved state, or null when they can.</summary>
    protected virtual string? Invalid() => null;

    /// <summary>Brings values that can be put right (a level beyond its range) back into range after a read, with a warning.</summary>
    protected virtual void Correct()
    {
    }

    /// <summary>Writes the record; false (and the record stays marked unsaved) when it could not be stored.</summary>
    protected bool Store()
    {
        IFileManager? files = Locator.File;
        if (files is null)
        {
            return false;
        }
        bool stored = files.Write(SavePath, Serialize());
        Unsaved = !stored;
        SaveHealth.Written(SavePath, stored);
        return stored;
    }

    private static void Read(string serialized, FieldInfo[] fields, object?[] values, bool[] present)
    {
        using JsonDocument document = JsonDocument.Parse(serialized);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"expected a JSON object, found {root.ValueKind}");
        }
        string? check = null;
        foreach (JsonProperty member in root.EnumerateObject())
        {
            int i = Array.FindIndex(fields, f => MemberName(f) == member.Name);
            if (i >= 0)
            {
                if (present[i])
                {
                    throw new JsonException($"the member '{member.Name}' appears twice");
                }
                values[i] = member.Value.Deserialize(fields[i].FieldType);
                present[i] = true;
            }
            else if (member.Name == CHECK_MEMBER && check is null && member.Value.ValueKind == JsonValueKind.String)
            {
                check = member.Value.GetString();
            }
            else
            {
                throw new JsonException($"the member '{member.Name}' is not one of this record's");
            }
        }
        if (check is null)
        {
            return;
        }
        // A file written before a field was added has no member for it, and its checksum covers only the others.
        for (int i = 0; i < fields.Length; i++)
        {
            if (!present[i] && !fields[i].IsDefined(typeof(AddedFieldAttribute), false))
            {
                throw new JsonException($"a member is missing: expected {string.Join(", ", Array.ConvertAll(fields, MemberName))}");
            }
        }
        if (check != Checksum(Present(fields, present), Present(values, present)))
        {
            throw new JsonException("the values do not match their checksum");
        }
    }

    private static TItem[] Present<TItem>(TItem[] all, bool[] present)
    {
        var kept = new List<TItem>(all.Length);
        for (int i = 0; i < all.Length; i++)
        {
            if (present[i])
            {
                kept.Add(all[i]);
            }
        }
        return kept.ToArray();
    }

    private static string Write(FieldInfo[] fields, object?[] values, bool formatted, bool withCheck)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = formatted, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            for (int i = 0; i < fields.Length; i++)
            {
                writer.WritePropertyName(MemberName(fields[i]));
                JsonSerializer.Serialize(writer, values[i], fields[i].FieldType);
            }
            if (withCheck)
            {
                writer.WriteString(CHECK_MEMBER, Checksum(fields, values));
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // Over the values in one fixed layout, so that the checksum does not depend on the spacing.
    private static string Checksum(FieldInfo[] fields, object?[] values)
    {
        byte[] canonical = Encoding.UTF8.GetBytes(Write(fields, values, formatted: false, withCheck: false));
        return Convert.ToHexStringLower(SHA256.HashData(canonical), 0, 8);
    }

    /// <summary>Empty for a missing file, a reason for one that cannot be loaded, null when it loaded.</summary>
    private string? LoadFrom(IFileManager files, string path)
    {
        if (!files.Exists(path))
        {
            return string.Empty;
        }
        string? text = files.Read(path);
        if (text is null)
        {
            return "it cannot be read";
        }
        try
        {
            Deserialize(text);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        return null;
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
