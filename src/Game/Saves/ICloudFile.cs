namespace Tami.Game.Saves;

/// <summary>The view of a saved record that a cloud store exchanges.</summary>
public interface ICloudFile
{
    string SavePath { get; }

    /// <summary>Reading gives the record's text; writing reads a text into the record.</summary>
    string Serialized { get; set; }

    /// <summary>The record's text as bytes of the record's encoding.</summary>
    byte[] Binary { get; set; }
}
