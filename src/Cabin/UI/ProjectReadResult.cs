namespace Norvale.UI;

/// <summary>What reading a project file did to the model.</summary>
public enum ProjectReadResult
{
    /// <summary>The file was read into the model.</summary>
    Loaded,

    /// <summary>There is no file of that project; the model is unchanged.</summary>
    NoFile,

    /// <summary>The project name cannot be a file name; nothing was read, the refusal is logged.</summary>
    Refused,

    /// <summary>The file cannot be loaded; the model is unchanged and the cause is logged.</summary>
    Failed,
}
