using Game.Load;
using Managers;
using static Game.Params;

namespace Game.Controllers;

/// <summary>
/// Switches on the containers of the flight's mode controllers: a child of this object with the
/// container's name, or one created from "ScenarioControllers/NAME" in the resource store.
/// </summary>
public class ScenarioController : Behaviour
{
    public const string ASSET_PATH = "ScenarioControllers/";

    private FlightDescription? _settings;
    private bool _done;

    /// <summary>The container names for the flight's mode and campaign variant.</summary>
    public static List<string> ContainerNames(FlightDescription s)
    {
        var list = new List<string>(2);
        switch (s.Mode)
        {
            case GameMode.Company:
                switch (s.CompanyMode)
                {
                    case CompanyMode.Base:
                    case CompanyMode.LevelSelection: list.Add("Company"); break;
                    case CompanyMode.Tutorial: list.Add("Company"); list.Add("Tutorial"); break;
                    case CompanyMode.Hardmode: list.Add("Company"); list.Add("Hardmode"); break;
                }
                break;
            case GameMode.Save:
                throw new InvalidOperationException("Режим \"Save\" не настроен или не используется!");
            default:
                list.Add(s.Mode.ToString());
                break;
        }
        return list;
    }

    protected override void Start() => SetUpContainers();

    /// <summary>Switches the containers on (once); the flight scene's builder calls it before its initializer runs.</summary>
    public void SetUpContainers()
    {
        if (_done) return;
        _done = true;
        if (!MainSettingsManager.IsInitialized) MainSettingsManager.Instance?.Initialize();
        _settings = FlightSession.Flight;
        foreach (var name in ContainerNames(_settings))
        {
            GameObject? container = null;
            for (int i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i).gameObject.name == name) { container = transform.GetChild(i).gameObject; break; }
            if (container == null)
            {
                if (Resources.Load(ASSET_PATH + name) is not Prefab p) continue;
                container = EngineObject.Instantiate(p, transform);
                container.name = name;
            }
            container.SetActive(true);
        }
    }
}
