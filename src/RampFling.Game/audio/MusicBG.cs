/// <summary>Background music; the number indexes <see cref="SoundManager.BGSoundClips"/>.</summary>
public enum MusicBG
{
    MenuBG = 0,
    PlayBG = 1,
    FinsishClip = 2,
    LevelClearFinishClip = 3,
}
