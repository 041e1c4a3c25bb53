namespace Spindle.App.Autoplay;

/// <summary>What lies under the ball's lane at one angle of a ring, as the ball's landing test reads it.</summary>
internal enum RingSurface { Gap, Good, Finish, Bad }
