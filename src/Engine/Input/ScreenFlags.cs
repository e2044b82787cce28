namespace Engine.Input;

/// <summary>Requested screen orientation; a window has none, so these are only recorded.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
    Landscape = LandscapeLeft,
}

/// <summary>Orientation requests and pointer cursor flags. Recorded for the game to read back; the desktop may honour the cursor ones.</summary>
public sealed class ScreenFlags
{
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Landscape;
    public bool AutorotateToPortrait { get; set; }
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
}
