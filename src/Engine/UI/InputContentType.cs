namespace Norvale.Engine.UI;

/// <summary>What a text field accepts from typing; text set by code is taken as it is.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Email,
    Phone,
    Password,
}
