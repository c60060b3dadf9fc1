using System.Globalization;
using Quillorn.Engine.UI;

namespace Menu.Settings.Money;

/// <summary>
/// A label that shows the balance as "{0}$" and follows every change while it is shown, so a purchase,
/// a reward or the developer's money show at once wherever the balance is on screen.
/// </summary>
public sealed class MoneyUpdateListener : Behaviour
{
    private Text? _text;
    private bool _subscribed;
    private Action<string>? _handler;

    public Text Label => _text ??= GetComponent<Text>() ?? throw new InvalidOperationException("A money label needs a text on its object");

    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            _handler ??= UpdateValue;
            MoneyUpdateSource.onMoneyUpdate += _handler;
            _subscribed = true;
        }
        UpdateValue(MoneyUpdateSource.CurrentAmount.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDisable()
    {
        if (_handler != null) MoneyUpdateSource.onMoneyUpdate -= _handler;
        _subscribed = false;
    }

    public void UpdateValue(string value) => Label.text = string.Format(CultureInfo.InvariantCulture, "{0}$", value);
}
