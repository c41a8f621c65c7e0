using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.SFX;

/// <summary>Plays a sound on every click of the button on the same object.</summary>
public sealed class ButtonSfx : Component
{
    public string sfxPath = string.Empty;
    public float maxPitchRange;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning("ButtonSfx on " + gameObject.name + " has no button to listen to.");
            return;
        }

        button.onClick.AddListener(OnClick);
    }

    private void OnClick() => SfxController.PlaySfx(sfxPath, maxPitchRange);
}
