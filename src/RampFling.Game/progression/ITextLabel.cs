/// <summary>A text label the game writes into; the scene binds it to a UI text.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
