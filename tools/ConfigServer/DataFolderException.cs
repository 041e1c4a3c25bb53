namespace Spindle.ConfigServer;

/// <summary>The data folder cannot serve (missing, a file, empty, unreadable); the message says which, in one line.</summary>
public sealed class DataFolderException(string message) : Exception(message);
