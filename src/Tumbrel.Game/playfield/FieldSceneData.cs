namespace Tumbrel;

/// <summary>The field's scene values, read from the "field" object of the main scene data.</summary>
public sealed class FieldSceneData
{
    public int Row = 6;
    public int Col = 8;
    public float GridWidth = 0.9f;
    public float GridInterval = 0.15f;

    /// <summary>Fall and slide speed in field units per second.</summary>
    public float MoveSpeed = 10f;

    /// <summary>Vertical offset of the field's centre line from the camera's centre.</summary>
    public float OffsetStartY = -0.5f;

    /// <summary>Half the visible height in world units; 8 fits the 8 columns and their margins in 750 × 1334.</summary>
    public float CameraOrthographicSize = 8f;

    /// <summary>Developer-only: the field starts with a tile of every kind to look at (see <see cref="FieldShowcase"/>).</summary>
    public bool Showcase;

    /// <summary>Developer-only: a practice game (--practice) starts with a 20 about to form (see <see cref="PracticeTwenty"/>).</summary>
    public bool PracticeTwenty;
}
