namespace Norvale;

/// <summary>Which dimension a settings panel edits.</summary>
public enum Settings
{
    Width = 0,
    Height = 1,
}
