namespace Game.UI;

/// <summary>A text that removes itself <see cref="t_delay"/> seconds after it starts; 0 keeps it.</summary>
public class SelfDesttoyText : Behaviour
{
    public float t_delay;

    protected override void Start()
    {
        if (t_delay > 0f) Destroy(gameObject, t_delay);
    }
}
