namespace Settings.Interfaces;

/// <summary>Marks a class stored as one whole text in the preference store.</summary>
public interface IRootSettings
{
}
