/// <summary>The sounds the game plays by name; a clip entry is found by the member's name.</summary>
public enum SoundName
{
    MainMenuBGM = 0,
    InGameBGM = 1,
    ButtonClick = 2,
    Win = 3,
    Lose = 4,
    Collision = 5,
    Match = 6,
    Push = 7,
}
