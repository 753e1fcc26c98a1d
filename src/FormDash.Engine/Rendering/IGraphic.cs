namespace FormDash.Engine;

/// <summary>Something drawn with a colour: a shape in the world, an image or a text on the canvas.</summary>
public interface IGraphic
{
    Color Color { get; set; }
}
