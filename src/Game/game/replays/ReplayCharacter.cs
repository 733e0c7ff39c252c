using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>A character as a recorded match used it: which one, its height and its gameplay attributes.</summary>
public sealed record ReplayCharacter(string Identifier, float Height, float MoveSpeed, float DashSpeed, float Reach, float Accuracy, float Power, float MaxJumpHeight)
{
    public static ReplayCharacter Of(CharacterData? data) => data is null
        ? new ReplayCharacter(string.Empty, 0f, 0f, 0f, 0f, 0f, 0f, 0f)
        : new ReplayCharacter(data.identifier, data.height, data.properties.moveSpeed, data.properties.dashSpeed, data.properties.reach, data.properties.accuracy, data.properties.power, data.properties.maxjumpHeight);

    /// <summary>A copy of the named character of the data with the recorded values; none when the data lacks it.</summary>
    public CharacterData? Apply(DataManager data)
    {
        var copy = data.GetCharacterDataWithIdentifier(Identifier)?.ShallowCopy();
        if (copy is null)
        {
            return null;
        }

        copy.height = Height;
        copy.properties.moveSpeed = MoveSpeed;
        copy.properties.dashSpeed = DashSpeed;
        copy.properties.reach = Reach;
        copy.properties.accuracy = Accuracy;
        copy.properties.power = Power;
        copy.properties.maxjumpHeight = MaxJumpHeight;
        return copy;
    }
}
