using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Builds the tuning panel's widgets from the document each time the panel comes up, one item a
/// widget, in document order, under <see cref="contentParent"/>, and destroys them when it goes.
/// </summary>
public class ConfigurationUIGenerator : Behaviour
{
    public SliderUIConfig? sliderRef;
    public HeadingUIConfig? headingRef;
    public InputFieldUIConfig? inputFieldRef;
    public ToggleUIConfig? toggleRef;
    public SceneObject? contentParent;
    public ConfigurationParser? configJsonParser;

    /// <summary>The widgets of the current showing, in build order.</summary>
    public List<SceneObject> uiItems = new();

    private readonly Action<string, ConfigurationItemType, string> _generate;

    public ConfigurationUIGenerator()
    {
        _generate = GenerateConfigItem;
    }

    public void GenerateConfigItem(string key, ConfigurationItemType type, string jsonData)
    {
        // The callback is class-wide: items handed out by another scene's parser are not ours to build.
        if (!IsAlive || (ConfigurationParser.Parsing is { } parsing && !ReferenceEquals(parsing, configJsonParser)))
        {
            return;
        }
        switch (type)
        {
            case ConfigurationItemType.UI_Slider:
                var slider = TuningJson.Read<MySliderData>(jsonData);
                Build(sliderRef, key, widget => widget.Initialize(slider));
                break;
            case ConfigurationItemType.UI_Toggle:
                var toggle = TuningJson.Read<MyToggleData>(jsonData);
                Build(toggleRef, key, widget => widget.Initialize(toggle));
                break;
            case ConfigurationItemType.UI_InputField:
                var input = TuningJson.Read<MyInputFieldData>(jsonData);
                Build(inputFieldRef, key, widget => widget.Initialize(input));
                break;
            case ConfigurationItemType.UI_Heading:
                var heading = TuningJson.Read<MyHeadingData>(jsonData);
                Build(headingRef, key, widget => widget.Initialize(heading));
                break;
        }
    }

    public void CleanUI()
    {
        if (uiItems.Count == 0)
        {
            return;
        }
        foreach (var item in uiItems)
        {
            if (item.IsAlive)
            {
                // Off at once: the destroy waits for the end of the frame, and the next showing's
                // widgets must not share the list with these until then.
                item.SetActive(false);
                Scene?.Destroy(item);
            }
        }
        uiItems.Clear();
    }

    protected override void OnActivated()
    {
        ConfigurationParser.generateConfigUIItem += _generate;
    }

    protected override void OnEnabled()
    {
        CleanUI();
        configJsonParser?.GetJsonAndParse();
    }

    protected override void OnDisabled()
    {
        CleanUI();
    }

    protected override void OnDestroyed()
    {
        // A destroyed panel must not be called by the next scene's parser.
        ConfigurationParser.generateConfigUIItem -= _generate;
    }

    private void Build<T>(T? template, string key, Action<T> initialize) where T : Behaviour
    {
        if (template is null || contentParent is null || Scene is not { } scene)
        {
            throw new InvalidOperationException($"{this} has no {typeof(T).Name} template or no content container to build '{key}' in.");
        }
        var item = scene.Create(template.Owner, contentParent);
        item.Name = key;
        item.SetActive(true);
        var widget = item.Get<T>() ?? throw new InvalidOperationException($"the {typeof(T).Name} template lost its component");
        try
        {
            initialize(widget);
        }
        catch
        {
            // Half built and not listed, it would stay on the panel past CleanUI.
            item.SetActive(false);
            scene.Destroy(item);
            throw;
        }
        uiItems.Add(item);
    }
}
