namespace CityDrive.Engine.SceneFiles;

/// <summary>What references to things outside the written objects become.</summary>
internal enum ReferenceMode
{
    /// <summary>A file: such a reference is an error, as the file could not restore it.</summary>
    Save,

    /// <summary>A copy in memory: the copy keeps pointing at the same outside thing.</summary>
    Copy,

    /// <summary>A component's defaults, compared with its values: such a default never equals a saved value.</summary>
    Defaults,
}
