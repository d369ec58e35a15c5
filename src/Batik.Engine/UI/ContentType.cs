namespace Batik.Engine.UI;

/// <summary>What an input field accepts and whether it masks what it shows.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    /// <summary>Any characters, shown as mask characters; copy and cut are refused.</summary>
    Password,
    /// <summary>Digits only, masked.</summary>
    Pin,
}
