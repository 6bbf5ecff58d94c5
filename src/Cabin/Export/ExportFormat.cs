/*
 * File type of a plan export; ExportDialogBehaviour.ApplyChoice swaps extensions on the assumption
 * that just these two exist.
 */
namespace Norvale.Export;

public enum ExportFormat
{
    Pdf = 0,
    Png = 1,
}
