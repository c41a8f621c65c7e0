namespace Game.Scripts.Fire;

/// <summary>A member the player planted; the most recent ones may be taken back until a bonfire is lit.</summary>
public class Torch : FireSystemMember
{
}
