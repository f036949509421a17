/*
 * Selects the comparison QueryFilter.Matches makes; GreaterThan also makes Query.Evaluate sort by
 * that field.
 */
namespace Platform.Cloud.Store;

internal enum QueryOperator
{
    EqualTo,
    GreaterThan,
}
