namespace Game.Fight.Bombs;

/// <summary>Scatters decorative bombs along x (a bomb dump on an aerodrome), keeping their height and depth.</summary>
public class BombRandomPlacer : Behaviour
{
    public Transform?[] bombs = [];

    protected override void Start()
    {
        foreach (var b in bombs)
        {
            if (b == null || !b) continue;
            var p = b.localPosition;
            b.localPosition = new Vector2(255f + 80f * Rng.value, p.Y);
        }
    }
}
