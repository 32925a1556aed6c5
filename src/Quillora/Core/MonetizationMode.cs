namespace Quillora.Core;

/// <summary>Only <see cref="ADS"/> switches advertising on; any other value leaves it off.</summary>
public enum MonetizationMode
{
    NONE = 0,
    ADS = 1,
}
